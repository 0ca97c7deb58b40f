using Easel.Assets;
using Easel.Assets.ModelScreens;
using Easel.Engine.Core;
using Easel.Engine.Net;

namespace Easel.Desktop.Drawing;

/// <summary>
/// What the host draws over the screen for a person: error notices, the busy mark, the "Paused"
/// mark and the tilt readout. <see cref="NextChangeAt"/> is the one place that says when they change
/// by themselves (a notice going, the busy counter ticking), so a loop that sleeps knows when to wake.
/// </summary>
internal sealed class Overlays(NoticeBoard notices)
{
    private readonly BusyMark busy = new();

    /// <summary>After the engine's frame: takes on new notices and the exchanges that wait.</summary>
    public void Update(World world, double now)
    {
        var tokenSetting = IsModelScreen(world) ? "ModelHub:Token" : null;
        notices.Update(now, line => ErrorHint.For(line, tokenSetting));
        busy.Update(world, now);
    }

    /// <summary>True when a press at <paramref name="point"/> (reference units) is the host's: it closed a notice.</summary>
    public bool TakesPress(System.Numerics.Vector2 point) => notices.DismissAt(point);

    public void Draw(World world, DrawContext context)
    {
        var marks = new List<LayoutRect>();
        if (busy.Showing)
        {
            var place = BusyMark.Place(world);
            busy.Draw(place, context);
            marks.Add(place);
        }
        if (pausescript.Status)
            PausedMark.Draw(PausedMark.Place(world, marks), context);
        if (TiltReadout.Shows(world))
            TiltReadout.Draw(TiltReadout.Place(world), world.Input.Accelerometer, context);
        NoticeDrawer.Draw(notices, context);
    }

    /// <summary>What the overlays show, reduced to one value: a change means they must be drawn again.</summary>
    public int State(World world) => HashCode.Combine(
        notices.Shown.Count, notices.Shown.Sum(notice => notice.Repeats), busy.Showing, pausescript.Status, TiltReadout.Shows(world));

    /// <summary>When the overlays next look different without any input, or null when they stay as they are.</summary>
    public double? NextChangeAt(double now)
    {
        double? next = null;
        foreach (var at in new[] { notices.NextChangeAt(), busy.NextChangeAt(now) })
        {
            if (at is { } value && (next is null || value < next))
                next = value;
        }
        return next;
    }

    private static bool IsModelScreen(World world) =>
        world.Scenes.Objects.Any(o => o.Components.Any(c => c is ModelScreen { IsDestroyed: false }));
}
