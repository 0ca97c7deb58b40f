using System.Runtime.CompilerServices;

namespace Easel.Assets.Queue;

/// <summary>The queue of each running app (world), made at its first use with its runner on an object kept across scene loads.</summary>
public static class SessionQueue
{
    public const string RunnerObject = "Queue runner";

    private static readonly ConditionalWeakTable<World, QueueRunner> Runners = [];

    /// <summary>The world's queue; the first call reads its file (on a worker) and starts its runner. Main thread only.</summary>
    public static JobQueue Of(World world) => RunnerOf(world).Queue;

    public static QueueRunner RunnerOf(World world)
    {
        if (Runners.TryGetValue(world, out var runner) && Behaviour.Exists(runner))
            return runner;
        var keeper = world.CreateObject(RunnerObject);
        world.Scenes.KeepAcrossLoads(keeper);
        runner = keeper.Add<QueueRunner>();
        runner.Queue = Runners.TryGetValue(world, out var old) ? old.Queue : new JobQueue(world);
        Runners.AddOrUpdate(world, runner);
        return runner;
    }
}
