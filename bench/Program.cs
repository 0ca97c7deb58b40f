using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- figures   (memory of a 1 GiB answer; frames during a big save)
if (args is ["figures", ..])
    Easel.Bench.HardeningFigures.Run();
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
