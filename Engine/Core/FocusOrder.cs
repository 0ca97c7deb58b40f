using System.Numerics;

namespace Easel.Engine.Core;

// The controls the keyboard's focus may rest on, in reading order: top to bottom, then left to
// right, of their rects on screen. Only active controls that take the focus now (a button that is
// interactable) and that a tap at their centre would reach, not hidden under another, count.
internal static class FocusOrder
{
    public static List<Behaviour> Of(ControlInput controls, IReadOnlyList<SceneObject> objects)
    {
        var found = new List<Behaviour>();
        foreach (var candidate in objects)
        {
            var rect = candidate.ScreenRect;
            if (!candidate.IsActive || rect.Width <= 0 || rect.Height <= 0)
                continue;
            if (controls.HitTest(rect.Centre) is ITapTarget { TakesFocus: true } and Behaviour hit && ReferenceEquals(hit.Object, candidate))
                found.Add(hit);
        }
        return [.. found.OrderBy(c => c.Object.ScreenRect.Y).ThenBy(c => c.Object.ScreenRect.X)];
    }

    /// <summary>The control nearest to <paramref name="from"/> in <paramref name="direction"/> (a unit vector, y down), if any.</summary>
    public static Behaviour? Toward(IReadOnlyList<Behaviour> order, Behaviour from, Vector2 direction)
    {
        var origin = from.Object.ScreenRect.Centre;
        Behaviour? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in order)
        {
            var offset = candidate.Object.ScreenRect.Centre - origin;
            var along = Vector2.Dot(offset, direction);
            if (along < 1)
                continue;
            // Straight ahead wins over nearer but off to the side.
            var score = along + 2 * MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (score < bestScore)
                (best, bestScore) = (candidate, score);
        }
        return best;
    }
}
