using System.Reflection;
using Easel.Engine.Core;
using Easel.Engine.Net;
using Easel.Engine.Settings;

namespace Easel.Engine.Hosting;

/// <summary>
/// Everything a host needs from an app, in one object: its components, its scenes, its art, its
/// settings with their captions and bounds, and the wording of its problems and hints.
/// </summary>
public interface IAppContract
{
    /// <summary>The assembly that holds the app's components.</summary>
    Assembly Components { get; }

    /// <summary>The folder that holds the app's scene files.</summary>
    string ScenesFolder { get; }

    /// <summary>The settings the app reads: keys, kinds, defaults, bounds and captions.</summary>
    SettingsTable Settings { get; }

    /// <summary>How the app tells a person of a failed exchange.</summary>
    IProblemWording Wording { get; }

    /// <summary>Gives a new world, before its first scene, what the app brings: its art, and what it keeps between runs.</summary>
    void Install(World world);

    /// <summary>Answers what a host asks of the app (see <see cref="HostRequest"/>); true when it did.</summary>
    bool Answer(World world, HostRequest request);

    /// <summary>
    /// For quitting, once frames have stopped: finishes writing what the app keeps, for up to
    /// <paramref name="grace"/>, and says in the world's log what it could not.
    /// </summary>
    void Finish(World world, TimeSpan grace);
}
