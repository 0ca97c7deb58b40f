namespace Easel.Assets.Shell;

/// <summary>
/// "More apps" opens a store link that only a phone has a handler for; where the platform has none,
/// a line under the menu says so for a few seconds, so the tap does not seem lost.
/// </summary>
public sealed class StoreLinkHint : Behaviour
{
    public const string Text = "The store link opens on a phone only.";
    private const float ShownSeconds = 4;

    public Label line = null!;

    private float left;

    public void Tell()
    {
        if (!Exists(line) || World.Platform.Urls.CanOpen(kelmlink.Link))
            return;
        line.Text = Text;
        left = ShownSeconds;
    }

    protected override void OnFrame()
    {
        if (left <= 0)
            return;
        // Unscaled: the line goes away on time even while paused.
        left -= World.Clock.UnscaledDeltaSeconds;
        if (left <= 0 && Exists(line))
            line.Text = "";
    }
}
