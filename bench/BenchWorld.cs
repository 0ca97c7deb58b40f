/*
 * Builds a World for benchmarks to step by hand, with fakes at the platform edge and settings held
 * in memory, so that no settings file is read here.
 */
using Easel.Engine.Core;
using Easel.Engine.Data;
using Easel.Engine.Services;
using Easel.Engine.Settings;
using Easel.Testing;
using Microsoft.Extensions.Configuration;

namespace Easel.Bench;

// A headless world for measurements, with the fakes the tests use at the platform edge.
internal static class BenchWorld
{
    /// <summary>
    /// Setting keys are configuration paths such as "Web:TimeoutSeconds"; null leaves the
    /// configuration empty. The frame loop benchmark passes 3600 there, longer than the 30 minutes
    /// its answers are delayed.
    /// </summary>
    public static World Create(IReadOnlyDictionary<string, string?>? settings = null) => new(new WorldSetup
    {
        Platform = new Platform { Adverts = new RecordingAdverts(), Gallery = new FakeGallery(), Urls = new RecordingUrlOpener(), App = new RecordingAppLifetime() },
        Settings = new EaselSettings(new ConfigurationBuilder().AddInMemoryCollection(settings ?? new Dictionary<string, string?>()).Build()),
        Scenes = new SceneLibrary(),
        Types = new ComponentTypes(typeof(BenchWorld).Assembly),
        Paths = new AppPaths(EnvironmentVariables.OfProcess()),
    });
}
