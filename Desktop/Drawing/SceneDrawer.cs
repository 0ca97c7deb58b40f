using Easel.Engine.Core;
using Easel.Engine.Ui;

namespace Easel.Desktop.Drawing;

/// <summary>
/// Draws the active controls of the loaded scene in load order, later ones on top: the screen first,
/// then, in a pass of their own after the host's marks, the objects of pop-ups. A label that lies
/// under a picture area showing a picture, or the line of a failed try (the area's "your picture
/// appears here" hint), is left out.
/// </summary>
internal static class SceneDrawer
{
    // The areas that show a picture (or a failed try) this frame, with their place in the drawing order; reused frame to frame.
    private static readonly List<(int Order, LayoutRect Area)> Showing = [];

    /// <summary>Draws the screen's objects, or with <paramref name="popUps"/> only those of its pop-ups.</summary>
    public static void Draw(World world, DrawContext context, bool popUps)
    {
        var objects = world.Scenes.Objects;
        FindShowing(objects);
        for (var order = 0; order < objects.Count; order++)
        {
            var sceneObject = objects[order];
            if (!sceneObject.IsActive || sceneObject.InPopUp != popUps)
                continue;
            foreach (var component in sceneObject.Components)
            {
                switch (component)
                {
                    case { IsDestroyed: true }:
                        break;
                    case RawImageView view:
                        RawImageDrawer.Draw(view, context);
                        break;
                    case ImageView view:
                        ImageViewDrawer.Draw(view, context);
                        break;
                    case Button button:
                        ButtonDrawer.Draw(button, context);
                        break;
                    case TextField field:
                        TextFieldDrawer.Draw(field, context);
                        break;
                    case Label label when !IsUnderAPicture(order, sceneObject.ScreenRect):
                        LabelDrawer.Draw(label, context);
                        break;
                    case LogView view:
                        LogViewDrawer.Draw(view, context);
                        break;
                }
            }
        }
    }

    private static void FindShowing(IReadOnlyList<SceneObject> objects)
    {
        Showing.Clear();
        for (var order = 0; order < objects.Count; order++)
        {
            var sceneObject = objects[order];
            if (sceneObject.IsActive && sceneObject.Components.Any(ShowsAPicture))
                Showing.Add((order, sceneObject.ScreenRect));
        }
    }

    private static bool ShowsAPicture(Behaviour component) => component switch
    {
        RawImageView { IsDestroyed: false } view => view.Texture is not null || view.LastFailure is not null,
        ImageView { IsDestroyed: false, Sprite: { IsDestroyed: false } } => true,
        _ => false,
    };

    private static bool IsUnderAPicture(int order, LayoutRect rect)
    {
        foreach (var (pictureOrder, area) in Showing)
        {
            if (pictureOrder > order && rect.X >= area.X && rect.Y >= area.Y && rect.X + rect.Width <= area.X + area.Width && rect.Bottom <= area.Bottom)
                return true;
        }
        return false;
    }
}
