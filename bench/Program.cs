using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- figures   (memory of a 1 GiB answer; frames during a big save)
// dotnet run -c Release --project bench -- big-inputs   (memory with a 100 MB prompt history; six 60 MB DreamBooth answers)
// dotnet run -c Release --project bench -- gallery-index [PICTURES]   (the gallery's search over 25,000 pictures)
if (args is ["figures", ..])
    Easel.Bench.HardeningFigures.Run();
else if (args is ["big-inputs", ..])
    Easel.Bench.BigInputFigures.Run(args);
else if (args is ["gallery-index", ..])
    Easel.Bench.GalleryIndexFigures.Run(args);
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
