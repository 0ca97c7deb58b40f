namespace Easel.Assets.Shell;

/// <summary>Which screen answers each thing the host asks of the app.</summary>
public static class HostRequests
{
    private const string SettingsScene = "Services";

    /// <summary>Answers <paramref name="request"/> in <paramref name="world"/>; true when it did.</summary>
    public static bool Answer(World world, HostRequest request)
    {
        switch (request)
        {
            case HostRequest.OpenSettings:
                world.Scenes.Load(SettingsScene);
                return true;
            default:
                return false;
        }
    }
}
