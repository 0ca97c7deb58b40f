using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- figures   (memory of a 1 GiB answer; frames during a big save)
// dotnet run -c Release --project bench -- big-inputs   (memory with a 100 MB prompt history; six 60 MB DreamBooth answers)
if (args is ["figures", ..])
    Easel.Bench.HardeningFigures.Run();
else if (args is ["big-inputs", ..])
    Easel.Bench.BigInputFigures.Run(args);
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
