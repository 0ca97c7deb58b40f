using System.Numerics;
using Easel.Engine.Core;

namespace Easel.Desktop.Drawing;

/// <summary>
/// What the host draws over the screen for a person: the lines left by failed tries, the busy marks,
/// the "Paused" mark, the tilt readout and error notices, which keep clear of all the others. What
/// shows follows from the world's <see cref="FrameStatus"/> alone; the screen only says where. Pop-ups
/// (<see cref="FrameStatus.PopUps"/>) lie above them all: a press inside one is never the overlays'.
/// <see cref="NextChangeAt"/> is the one place that says when they change by themselves (a notice
/// going, a busy counter ticking), so a loop that sleeps knows when to wake.
/// </summary>
internal sealed class Overlays(NoticeBoard notices, BusyMark busy)
{
    private readonly FailureLines failures = new();
    private readonly NoticeDrawer noticeDrawer = new();

    /// <summary>After the engine's frame: takes on the frame's problems as notices and the exchanges that wait.</summary>
    public void Update(FrameStatus status, double now)
    {
        notices.Update(now, status.Problems);
        busy.Update(status, now);
    }

    /// <summary>
    /// True when a press at <paramref name="point"/> (reference units) is the host's: it closed a
    /// notice, cancelled a wait, or opened the services page from a failed try's line.
    /// </summary>
    public bool TakesPress(World world, Vector2 point) =>
        !world.Status.Covered(point) && (notices.DismissAt(point) || busy.TakesPress(world, point) || failures.TakesPress(world, point));

    /// <summary>The host's buttons the keyboard may reach: each busy card's Cancel.</summary>
    public IReadOnlyList<HostButton> Buttons(World world) => busy.Buttons(world);

    public void Draw(World world, DrawContext context)
    {
        var status = world.Status;
        var marks = failures.Draw(status, context);
        var focused = world.Controls.FocusedHostButton;
        foreach (var card in busy.Marks(world))
        {
            BusyMark.Draw(card.Place, card.Since, focused is not null && Equals(card.Id, focused), context);
            marks.Add(card.Place);
        }
        if (status.Paused)
        {
            var place = PausedMark.Place(world, marks);
            PausedMark.Draw(place, context);
            marks.Add(place);
        }
        if (TiltReadout.Reading(status) is { } reading)
        {
            var place = TiltReadout.Place(world);
            TiltReadout.Draw(place, reading, context);
            marks.Add(place);
        }
        noticeDrawer.Draw(notices, world, marks, context);
    }

    /// <summary>What the overlays show, reduced to one value: a change means they must be drawn again.</summary>
    // Read every tick: by index, without an enumerator or a closure.
    public int State(FrameStatus status)
    {
        var shown = notices.Shown;
        var repeats = 0;
        for (var i = 0; i < shown.Count; i++)
            repeats += shown[i].Repeats;
        return HashCode.Combine(shown.Count, repeats, busy.CardCount, status.Paused, TiltReadout.Reading(status) is not null);
    }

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
}
