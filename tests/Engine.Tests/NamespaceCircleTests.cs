using Xunit.Abstractions;

namespace Easel.Engine.Tests;

/// <summary>The engine's namespaces by concern: none of them joins a circle beyond the one left, which is named here.</summary>
public sealed class NamespaceCircleTests(ITestOutputHelper output)
{
    // What is left: the world and its components (Core) hold the scenes, focus, the frame's steps,
    // the web and the status, and each of those works on the components and the world they belong
    // to. Data, settings, logging, lifetime, graphics and the platform's services stand below it.
    private static readonly string[] Left = ["Core Focus Frames Net Scenes Status Ui"];

    [Fact]
    public void TheEnginesNamespacesFormNoCircleButTheOneLeft()
    {
        var graph = NamespaceGraph.Of(typeof(World).Assembly, output.WriteLine);
        foreach (var (name, uses) in graph)
            output.WriteLine($"{name} -> {string.Join(", ", uses)}");

        var circles = NamespaceGraph.Circles(graph);
        foreach (var circle in circles)
            output.WriteLine($"circle: {circle}");
        Assert.Equal(Left, circles);
    }
}
