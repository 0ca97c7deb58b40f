using System.Numerics;
using Easel.Assets;
using Easel.Assets.ModelScreens;
using Easel.Engine.Core;
using Easel.Engine.Net;
using Easel.Engine.Settings;

namespace Easel.Desktop.Drawing;

/// <summary>
/// What the host draws over the screen for a person: the lines left by failed tries, the busy marks,
/// the "Paused" mark, the tilt readout and error notices, which keep clear of all the others.
/// <see cref="NextChangeAt"/> is the one place that says when they change by themselves (a notice
/// going, a busy counter ticking), so a loop that sleeps knows when to wake.
/// </summary>
internal sealed class Overlays(NoticeBoard notices)
{
    private readonly BusyMark busy = new();
    private readonly FailureLines failures = new();
    private readonly NoticeDrawer noticeDrawer = new();

    /// <summary>After the engine's frame: takes on new notices and the exchanges that wait.</summary>
    public void Update(World world, double now)
    {
        var tokenSetting = TokenSetting(world);
        notices.Update(now, line => ErrorHint.For(line, tokenSetting), tokenSetting is not null);
        busy.Update(world, now);
    }

    /// <summary>
    /// True when a press at <paramref name="point"/> (reference units) is the host's: it closed a
    /// notice, cancelled a wait, or opened the services page from a failed try's line.
    /// </summary>
    public bool TakesPress(World world, Vector2 point) =>
        notices.DismissAt(point) || busy.TakesPress(world, point) || failures.TakesPress(world, point);

    public void Draw(World world, DrawContext context)
    {
        var marks = failures.Draw(world, TokenSetting(world), context);
        foreach (var (place, since, _) in busy.Marks(world))
        {
            BusyMark.Draw(place, since, context);
            marks.Add(place);
        }
        if (pausescript.Status)
        {
            var place = PausedMark.Place(world, marks);
            PausedMark.Draw(place, context);
            marks.Add(place);
        }
        if (TiltReadout.Shows(world))
        {
            var place = TiltReadout.Place(world);
            TiltReadout.Draw(place, world.Input.Accelerometer, context);
            marks.Add(place);
        }
        noticeDrawer.Draw(notices, world, marks, context);
    }

    /// <summary>What the overlays show, reduced to one value: a change means they must be drawn again.</summary>
    public int State(World world) => HashCode.Combine(
        notices.Shown.Count, notices.Shown.Sum(notice => notice.Repeats), busy.CardCount, pausescript.Status, TiltReadout.Shows(world));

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

    // On a model screen (or one that runs model screens) the hints name the hub token's setting.
    private static string? TokenSetting(World world) =>
        world.Scenes.Objects.Any(o => o.Components.Any(c => c is ModelScreen { IsDestroyed: false })) ? SettingsTable.ModelHubToken.Key : null;
}
