/*
 * Creates a named object in the given world, gives it its rectangle and adds the one component
 * asked for. The public methods all go through Place and then set only the properties passed to
 * them, so the rest keep the component's own defaults. Nothing is remembered here: the caller
 * holds the returned control.
 */
namespace Easel.Assets.Shell;

// Makes controls at run time for pages whose rows depend on data (found models, options, variations).
public static class ControlMaker
{
    public static Label Label(World world, string name, LayoutRect rect, string text, float fontSize = 20, TextAlignment alignment = TextAlignment.Left)
    {
        var label = Place(world, name, rect).Add<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    public static Button Button(World world, string name, LayoutRect rect, string text, Action onClick)
    {
        var button = Place(world, name, rect).Add<Button>();
        button.Text = text;
        button.AddClickListener(onClick);
        return button;
    }

    public static TextField Field(World world, string name, LayoutRect rect, string placeholder)
    {
        var field = Place(world, name, rect).Add<TextField>();
        field.Placeholder = placeholder;
        return field;
    }

    public static RawImageView Image(World world, string name, LayoutRect rect)
    {
        return Place(world, name, rect).Add<RawImageView>();
    }

    /// <summary>
    /// The rectangle is set before the caller adds its component, so the control starts out in its
    /// place.
    /// </summary>
    private static SceneObject Place(World world, string name, LayoutRect rect)
    {
        var sceneObject = world.CreateObject(name);
        sceneObject.Rect = rect;
        return sceneObject;
    }
}
