using System.Reflection;
using Easel.Engine.Hosting;
using Easel.Engine.Net;
using Easel.Engine.Settings;

namespace Easel.HostCheck;

/// <summary>
/// The window tests' own app: one scene, one component, no settings of its own and the engine's
/// wording, so that a host that runs it shows it needs nothing else from an app.
/// </summary>
public sealed class HostCheckApp : IAppContract
{
    public Assembly Components => typeof(HostCheckApp).Assembly;

    public string ScenesFolder => Path.Combine(Path.GetDirectoryName(Components.Location)!, "HostCheckScenes");

    public SettingsTable Settings => SettingsTable.Engine;

    public IProblemWording Wording => PlainWording.Instance;

    public void Install(World world) => world.Log.Info("HostCheck: installed");

    public bool Answer(World world, HostRequest request) => false;

    public void Finish(World world, TimeSpan grace) => world.Log.Info("HostCheck: finished");
}
