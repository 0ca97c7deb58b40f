using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Easel.Bench;

// One invocation per iteration, so that each iteration is one round of a SideBySide and the last
// MeasuredRounds rounds are exactly the measured iterations. In this process: the generated-project
// toolchain cannot find this project by its assembly name.
internal sealed class InterleavedJob : ManualConfig
{
    public const int WarmupRounds = 50;

    // Enough for the 95 % interval of the median ratio to be about a tenth wide, or less, on a loaded machine.
    public const int MeasuredRounds = 2001;

    public InterleavedJob() => AddJob(Job.Default
        .WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1)
        .WithWarmupCount(WarmupRounds).WithIterationCount(MeasuredRounds)
        .WithInvocationCount(1).WithUnrollFactor(1)
        .WithToolchain(InProcessEmitToolchain.Instance));
}
