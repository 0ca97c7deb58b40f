using Easel.Desktop.Drawing;
using Easel.Engine.Core;

namespace Easel.Desktop;

/// <summary>
/// What the host itself shows besides the world's changes, reduced to one value each, so that a
/// frame is drawn only when one of them differs from the frame last drawn: the caret's blink, the
/// busy mark, the tilt readout, the banners, the log console, the textures' pixels and the window's
/// focus. Every few seconds a frame is drawn regardless, in case the window system lost what it showed.
/// </summary>
internal sealed class RedrawCues
{
    private const double RefreshSeconds = 5;

    private (bool Caret, int InFlight, System.Numerics.Vector3 Tilt, int Banners, long Console, bool Focused) shown = (false, -1, default, -1, -1, false);
    private double lastDrawn;

    /// <summary>True when the host's own marks look different from the frame last drawn.</summary>
    public bool Differ(World world, LogConsole console, TextureCache textures, double timeSeconds)
    {
        var now = (
            Caret: world.Ui.Focused is { IsDestroyed: false } && TextFieldDrawer.CaretOn(timeSeconds),
            InFlight: world.Web.InFlight,
            Tilt: world.Input.Accelerometer,
            Banners: BannerState(world),
            Console: console.Visible ? console.Written : -1,
            Focused: Raylib_cs.Raylib.IsWindowFocused());
        // The busy mark turns while anything is in flight: every frame then.
        var differ = now != shown || now.InFlight > 0 || textures.AnyChanged() || timeSeconds - lastDrawn > RefreshSeconds;
        shown = now;
        return differ;
    }

    /// <summary>Tells the cues that a frame was drawn at <paramref name="timeSeconds"/>.</summary>
    public void Drawn(double timeSeconds) => lastDrawn = timeSeconds;

    private static int BannerState(World world)
    {
        var state = 0;
        foreach (var view in world.Platform.Adverts.Views)
            state = state * 31 + (view.IsDestroyed ? 1 : view.IsLoaded ? 2 : 3) + (int)view.Position * 7;
        return state * 31 + world.Platform.Adverts.Views.Count;
    }
}
