using System.Numerics;

namespace Easel.Engine.Core;

/// <summary>The world's controls as input sees them: which one has the focus, and where a tap lands.</summary>
public sealed class ControlInput
{
    private readonly World world;

    internal ControlInput(World world) => this.world = world;

    /// <summary>The text field that receives typing, if any.</summary>
    public Behaviour? Focused { get; private set; }

    /// <summary>
    /// The control a tap at <paramref name="point"/> (reference units) lands on: the last-drawn
    /// active control that takes taps and whose rect holds the point.
    /// </summary>
    public Behaviour? HitTest(Vector2 point)
    {
        var objects = world.Scenes.Objects;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var candidate = objects[i];
            if (!candidate.IsActive || !candidate.ScreenRect.Contains(point))
                continue;
            foreach (var component in candidate.Components)
            {
                if (component is ITapTarget { TakesTaps: true } && !component.IsDestroyed)
                    return component;
            }
        }
        return null;
    }

    internal void Focus<T>(T? field)
        where T : Behaviour, ITypingTarget => SetFocus(field);

    private void SetFocus(Behaviour? field)
    {
        if (ReferenceEquals(Focused, field))
            return;
        Focused = field;
        world.Changes.Mark();
    }

    internal void Dispatch(Input input)
    {
        if (Focused is { } stale && (!stale.Object.IsActive || stale.IsDestroyed))
            SetFocus(null);
        foreach (var point in input.Taps)
        {
            var hit = HitTest(point);
            if (hit is not ITypingTarget)
                SetFocus(null);
            (hit as ITapTarget)?.OnTapped();
        }
        if (Focused is not ITypingTarget field)
            return;
        if (input.TypedText.Length > 0)
            field.Append(input.TypedText);
        foreach (var key in input.KeysDown)
        {
            if (key == Key.Backspace)
                field.DeleteBack();
            else if (key == Key.Enter)
                SetFocus(null);
        }
    }
}
