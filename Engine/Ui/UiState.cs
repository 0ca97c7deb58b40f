using System.Numerics;
using Easel.Engine.Core;

namespace Easel.Engine.Ui;

/// <summary>The world's user interface state: which field has the focus, and where a tap lands.</summary>
public sealed class UiState
{
    private readonly World world;

    internal UiState(World world) => this.world = world;

    /// <summary>The text field that receives typing, if any.</summary>
    public TextField? Focused { get; private set; }

    /// <summary>
    /// The control a tap at <paramref name="point"/> (reference units) lands on: the last-drawn
    /// active control that takes taps and whose rect holds the point.
    /// </summary>
    public Control? HitTest(Vector2 point)
    {
        var objects = world.Scenes.Objects;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var candidate = objects[i];
            if (!candidate.IsActive || !candidate.ScreenRect.Contains(point))
                continue;
            foreach (var component in candidate.Components)
            {
                if (component is Control { TakesTaps: true, IsDestroyed: false } control)
                    return control;
            }
        }
        return null;
    }

    internal void Focus(TextField? field)
    {
        if (ReferenceEquals(Focused, field))
            return;
        Focused = field;
        world.Changes.Mark();
    }

    internal void Dispatch(Input input)
    {
        if (Focused is { } stale && (!stale.Object.IsActive || stale.IsDestroyed))
            Focus(null);
        foreach (var point in input.Taps)
        {
            var hit = HitTest(point);
            if (hit is not TextField)
                Focus(null);
            hit?.OnTapped(this);
        }
        if (Focused is not { } field)
            return;
        if (input.TypedText.Length > 0)
            field.Append(input.TypedText);
        foreach (var key in input.KeysDown)
        {
            if (key == Key.Backspace)
                field.DeleteBack();
            else if (key == Key.Enter)
                Focus(null);
        }
    }
}
