using Easel.Assets.ModelScreens;
using Easel.Assets.Providers;

namespace Easel.Assets.Queue;

/// <summary>Jobs for the command line: what the model's own screen would queue (a numbered one, else the found-model screen), added to the file under its lock.</summary>
public static class QueueJobs
{
    /// <summary>The job for <paramref name="model"/> ("owner/name"); null when it is no hub model's id or the provider is one Easel cannot ask.</summary>
    public static QueueJob? For(string model, string provider, string prompt, GenerationOptions options, int count, long drawnSeed)
    {
        if (!HubModelId.IsValid(model) || (provider.Length > 0 && !TextToImageProvider.IsKnown(provider)))
            return null;
        ModelScreen screen;
        if (ModelCatalogue.ByModel(model) is { } entry && provider.Length == 0)
            screen = (ModelScreen)Activator.CreateInstance(entry.ScreenType)!;
        else
        {
            var found = new FoundModelScreen();
            found.UseModel(model);
            screen = found;
        }
        return screen.JobFor(prompt, options, count, provider.Length > 0 ? new ProviderRoute(provider, "") : null, drawnSeed);
    }

    /// <summary>Appends <paramref name="jobs"/> to the queue file of <paramref name="paths"/>; blocks on the file.</summary>
    /// <exception cref="IOException">The file or its lock cannot be had.</exception>
    public static int Add(AppPaths paths, Log log, IReadOnlyList<QueueJob> jobs)
    {
        var file = new QueueFile(paths.PersistentDataFile(QueueFile.FileName), log, new FileWrites());
        var written = file.Update(now => JobQueue.Refusal(now.Jobs, jobs) is { } refused
            ? throw new IOException(refused)
            : now with { Jobs = [.. now.Jobs, .. jobs] });
        return written.Jobs.Count(j => j.IsOpen);
    }
}
