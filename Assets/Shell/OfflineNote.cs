namespace Easel.Assets.Shell;

/// <summary>
/// The main menu's line that says the app works offline and where to learn about a real hub. It
/// shows while both hub bases point at this computer (the built-in stand-in hub serves them), and
/// stays empty once a hub elsewhere is set.
/// </summary>
public sealed class OfflineNote : Behaviour
{
    public const string TEXT = "Offline: pictures come from the built-in hub · real hub: see About";

    public Label? label;

    protected override void OnSetUp()
    {
        if (label is null)
            return;
        var settings = World.Settings;
        label.Text = OnThisComputer(settings.ModelHubInferenceApiBase) && OnThisComputer(settings.ModelHubWebAddressBase) ? TEXT : "";
    }

    private static bool OnThisComputer(string hubBase) =>
        Uri.TryCreate(hubBase, UriKind.Absolute, out var uri) && uri.IsLoopback;
}
