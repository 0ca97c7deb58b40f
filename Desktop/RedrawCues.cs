using Easel.Desktop.Drawing;
using Easel.Engine.Core;

namespace Easel.Desktop;

/// <summary>
/// What the host itself shows besides the world's changes, reduced to one value each, so that a
/// frame is drawn only when one of them differs from the frame last drawn: the caret's blink, the
/// overlays (notices, the busy mark, "Paused", the tilt readout), the banners, the log console, the
/// textures' pixels, the window's focus, and the window system asking for the window again (it was
/// uncovered or shown anew). A still screen is then not drawn again: each redraw costs the software
/// renderer several milliseconds.
/// </summary>
internal sealed class RedrawCues(WindowExposures exposures)
{
    private (bool Caret, int Overlays, System.Numerics.Vector3 Tilt, int Banners, long Console, int ConsoleScroll, long Log, bool Focused, int Exposed) shown = (false, -1, default, -1, -1, -1, -1, false, -1);
    private double? overlaysChangeAt;

    /// <summary>Whether the caret was drawn in the frame last looked at.</summary>
    public bool CaretOn => shown.Caret;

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
            Focused: Raylib_cs.Raylib.IsWindowFocused(),
            Exposed: exposures.Count);
        // A notice going or the busy mark's next step come with time alone.
        var due = overlaysChangeAt is { } at && at <= timeSeconds;
        var differ = now != shown || due || textures.AnyChanged();
        shown = now;
        return differ;
    }

    /// <summary>Tells the cues that a frame was drawn at <paramref name="timeSeconds"/>, with the overlays as they were then.</summary>
    public void Drawn(double timeSeconds, Overlays overlays)
    {
        overlaysChangeAt = overlays.NextChangeAt(timeSeconds);
    }

    private static int BannerState(World world)
    {
        // By index: a foreach over the list's interface would allocate an enumerator every tick.
        var banners = world.Status.Banners;
        var state = 0;
        for (var i = 0; i < banners.Count; i++)
            state = state * 31 + (int)banners[i] + 1;
        return state * 31 + banners.Count;
    }
}
