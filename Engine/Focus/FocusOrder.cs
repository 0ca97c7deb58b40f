using System.Numerics;

namespace Easel.Engine.Focus;

// The places the keyboard's focus may rest on, in reading order: top to bottom, then left to right,
// of their rects on screen. Only active controls that take the focus now (a button that is
// interactable) and that a tap at their centre would reach, not hidden under another, count; and
// the host's own buttons that no pop-up covers.
internal static class FocusOrder
{
    public static List<FocusStop> Of(ControlInput controls, IReadOnlyList<SceneObject> objects, IReadOnlyList<HostButton> hostButtons)
    {
        var found = new List<FocusStop>();
        foreach (var candidate in objects)
        {
            var rect = candidate.ScreenRect;
            if (!candidate.IsActive || rect.Width <= 0 || rect.Height <= 0)
                continue;
            if (controls.HitTest(rect.Centre) is ITapTarget { TakesFocus: true } and Behaviour hit && ReferenceEquals(hit.Object, candidate))
                found.Add(new FocusStop(hit, null));
        }
        foreach (var button in hostButtons)
        {
            if (button.Rect.Width > 0 && button.Rect.Height > 0 && controls.HitTest(button.Rect.Centre) is not { Object.InPopUp: true })
                found.Add(new FocusStop(null, button));
        }
        return [.. found.OrderBy(stop => stop.Rect.Y).ThenBy(stop => stop.Rect.X)];
    }

    /// <summary>
    /// The stop nearest to <paramref name="here"/> beyond its edge in <paramref name="direction"/>
    /// (a unit vector, y down): up and down anywhere across, left and right only in the same row.
    /// </summary>
    public static FocusStop? Toward(IReadOnlyList<FocusStop> order, LayoutRect here, Vector2 direction)
    {
        FocusStop? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in order)
        {
            var there = candidate.Rect;
            var beyond = direction.Y != 0
                ? (direction.Y > 0 ? there.Y >= here.Bottom - 1 : there.Bottom <= here.Y + 1)
                : (direction.X > 0 ? there.X >= here.X + here.Width - 1 : there.X + there.Width <= here.X + 1) && there.Y < here.Bottom && here.Y < there.Bottom;
            if (!beyond)
                continue;
            var along = MathF.Abs(Vector2.Dot(there.Centre - here.Centre, direction));
            // Straight ahead wins over nearer but off to the side; a wide field straight below is straight ahead.
            var aside = direction.Y != 0
                ? MathF.Max(0, MathF.Max(there.X - (here.X + here.Width), here.X - (there.X + there.Width)))
                : MathF.Abs(there.Centre.Y - here.Centre.Y);
            var score = along + 2 * aside;
            if (score < bestScore)
                (best, bestScore) = (candidate, score);
        }
        return best;
    }
}
