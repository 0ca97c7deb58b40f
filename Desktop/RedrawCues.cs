using Easel.Desktop.Drawing;
using Easel.Engine.Core;

namespace Easel.Desktop;

/// <summary>
/// What the host itself shows besides the world's changes, reduced to one value each, so that a
/// frame is drawn only when one of them differs from the frame last drawn: the caret's blink, the
/// overlays (notices, the busy mark, "Paused", the tilt readout), the banners, the log console, the
/// textures' pixels and the window's focus. Every few seconds a frame is drawn regardless, in case the window system lost what it showed.
/// </summary>
internal sealed class RedrawCues
{
    private const double RefreshSeconds = 5;

    private (bool Caret, int Overlays, System.Numerics.Vector3 Tilt, int Banners, long Console, int ConsoleScroll, long Log, bool Focused) shown = (false, -1, default, -1, -1, -1, -1, false);
    private double lastDrawn;
    private double? overlaysChangeAt;

    /// <summary>True when the host's own marks look different from the frame last drawn.</summary>
    public bool Differ(World world, LogConsole console, TextureCache textures, Overlays overlays, double timeSeconds)
    {
        var now = (
            Caret: world.Controls.Focused is Engine.Ui.TextField { IsDestroyed: false } && TextFieldDrawer.CaretOn(timeSeconds),
            Overlays: overlays.State(world.Status),
            Tilt: world.Status.Tilt ?? default,
            Banners: BannerState(world),
            Console: console.Visible ? console.Written : -1,
            ConsoleScroll: console.ScrolledBack,
            // A control may show the newest log lines.
            Log: world.Log.Written,
            Focused: Raylib_cs.Raylib.IsWindowFocused());
        // A notice going or the busy mark's next step come with time alone.
        var due = overlaysChangeAt is { } at && at <= timeSeconds;
        var differ = now != shown || due || textures.AnyChanged() || timeSeconds - lastDrawn > RefreshSeconds;
        shown = now;
        return differ;
    }

    /// <summary>Tells the cues that a frame was drawn at <paramref name="timeSeconds"/>, with the overlays as they were then.</summary>
    public void Drawn(double timeSeconds, Overlays overlays)
    {
        lastDrawn = timeSeconds;
        overlaysChangeAt = overlays.NextChangeAt(timeSeconds);
    }

    private static int BannerState(World world)
    {
        var state = 0;
        foreach (var view in world.Platform.Adverts.Views)
            state = state * 31 + (view.IsDestroyed ? 1 : view.IsLoaded ? 2 : 3) + (int)view.Position * 7;
        return state * 31 + world.Platform.Adverts.Views.Count;
    }
}
