using BenchmarkDotNet.Attributes;
using Easel.Engine.Core;
using Easel.LocalServices;
using Easel.Testing;

namespace Easel.Bench;

/// <summary>One frame with 100 active components and 50 step sequences waiting on requests in flight.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private LoopbackServer server = null!;
    private World world = null!;
    private readonly List<Spinner> spinners = [];

    [GlobalSetup]
    public void SetUp()
    {
        server = LoopbackServer.StartAsync().GetAwaiter().GetResult();
        server.Respond = _ => Reply.Delayed(TimeSpan.FromMinutes(30), Reply.Status(200));
        world = BenchWorld.Create(new Dictionary<string, string?> { ["Web:TimeoutSeconds"] = "3600" });
        for (var i = 0; i < 100; i++)
        {
            var component = world.CreateObject($"Spinner{i}").Add<Spinner>();
            spinners.Add(component);
            if (i < 50)
                component.Wait(server.BaseUrl + "/never");
        }
        world.Loop.Step(1 / 60.0);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // The server's stop waits for the requests it is answering, and these answer in 30 minutes:
        // destroyed, the spinners abandon them first, as a screen that is left does.
        foreach (var spinner in spinners)
            world.Destroy(spinner);
        world.Loop.Step(1 / 60.0);
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public void OneFrame() => world.Loop.Step(1 / 60.0);
}

/// <summary>A component with a little per-frame work that can also wait on a request.</summary>
public sealed class Spinner : Behaviour
{
    public float angle;

    public void Wait(string url) => StartSteps(WaitFor(url));

    protected override void OnFrame() => angle += World.Clock.DeltaSeconds;

    private IEnumerator<StepWait?> WaitFor(string url)
    {
        using var request = World.Web.Create("GET", url);
        yield return request.Send();
    }
}
