using System.Reflection;
using Easel.Assets.Art;
using Easel.Assets.Prompts;
using Easel.Assets.Shell;
using Easel.Engine.Hosting;
using Easel.Engine.Settings;

namespace Easel.Assets;

/// <summary>The app as its host sees it: everything the host takes from it goes through here.</summary>
public sealed class EaselApp : IAppContract
{
    /// <inheritdoc/>
    public Assembly Components => AssetsLibrary.Assembly;

    /// <inheritdoc/>
    public string ScenesFolder => AssetsLibrary.ScenesFolder;

    /// <inheritdoc/>
    public SettingsTable Settings => AppSettings.Table;

    /// <inheritdoc/>
    public IProblemWording Wording => AppWording.Instance;

    /// <inheritdoc/>
    public void Install(World world)
    {
        AppArt.Install(world);
        // Read on a worker from now, so that the first screen with a prompt finds it read.
        PromptHistory.Of(world).BeginLoading();
        // The queue goes on from where the last run left it, whatever screen opens first.
        Queue.SessionQueue.Of(world);
    }

    /// <inheritdoc/>
    public bool Answer(World world, HostRequest request) => HostRequests.Answer(world, request);

    /// <inheritdoc/>
    public void Finish(World world, TimeSpan grace)
    {
        if (!Queue.SessionQueue.Of(world).WaitForWrites(grace))
            world.Log.Error($"The queue was still being written after {grace.TotalSeconds:0} s; its last change may be lost.");
        if (!PromptHistory.Of(world).WaitForWrites(grace))
            world.Log.Error($"The prompt history was still being written after {grace.TotalSeconds:0} s; the app quits without the last prompt.");
    }
}
