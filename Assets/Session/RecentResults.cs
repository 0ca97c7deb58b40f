using System.Runtime.CompilerServices;
using Easel.Assets.ModelScreens;
using Easel.Assets.Settings;
using Easel.Engine.Settings;

namespace Easel.Assets.Session;

/// <summary>
/// Keeps every picture that arrives on a model or service screen in the <see cref="RecentFolder"/>,
/// with the notes Save writes, once each: encoded and written on workers through the atomic writer,
/// then the folder trimmed to its two settings, oldest first. A failure is one log line.
/// </summary>
public sealed class RecentResults
{
    private static readonly ConditionalWeakTable<World, RecentResults> Worlds = [];

    // Writes and trims one at a time, on workers only.
    private readonly Lock gate = new();
    private DateTime lastStamp;
    private int underway;

    /// <summary>How many pictures of <paramref name="world"/> are still being encoded or written; any thread.</summary>
    public static int Underway(World world) => Worlds.TryGetValue(world, out var recent) ? Volatile.Read(ref recent.underway) : 0;

    /// <summary>Keeps <paramref name="picture"/> made from <paramref name="settings"/>; call it on the main thread as the picture arrives.</summary>
    public static void Keep(World world, Texture picture, PictureSettings settings) =>
        _ = Of(world).Add(world, Noted(picture.EncodeToPngAsync(), settings), settings.Model);

    /// <summary>
    /// Keeps a picture already encoded with its notes (the queue's), made by <paramref name="model"/>;
    /// call it on the main thread. The task gives the path written, or faults with why it was not.
    /// </summary>
    public static Task<string> Keep(World world, Task<byte[]> notedPng, string model) => Of(world).Add(world, notedPng, model);

    private static RecentResults Of(World world) => Worlds.GetValue(world, static _ => new RecentResults());

    private static async Task<byte[]> Noted(Task<byte[]> png, PictureSettings settings) => PictureNotes.Add(await png.ConfigureAwait(false), settings);

    private Task<string> Add(World world, Task<byte[]> png, string model)
    {
        var maxPictures = (int)world.Settings.NumberOf(AppSettings.RecentResultsMaxPictures);
        var maxBytes = (long)(world.Settings.NumberOf(AppSettings.RecentResultsMaxMiB) * (1 << 20));
        var folder = RecentFolder.In(world.Paths.PersistentDataFolder);
        var path = Path.Combine(folder, RecentFolder.FileName(NextStamp(), model));
        Interlocked.Increment(ref underway);
        return Write(world, png, path, maxPictures, maxBytes);
    }

    // Strictly rising, so that two pictures of one millisecond still sort in the order they came.
    private DateTime NextStamp()
    {
        var now = DateTime.UtcNow;
        now = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerMillisecond, DateTimeKind.Utc);
        lastStamp = now > lastStamp ? now : lastStamp.AddMilliseconds(1);
        return lastStamp;
    }

    private async Task<string> Write(World world, Task<byte[]> png, string path, int maxPictures, long maxBytes)
    {
        // Not among the saves that quitting waits for: a person asked for none of these, and the
        // atomic writer leaves no half picture behind.
        try
        {
            var bytes = await png.ConfigureAwait(false);
            if (maxPictures > 0 && bytes.Length <= maxBytes)
                await world.Files.Write(path, bytes).ConfigureAwait(false);
            await Task.Run(() =>
            {
                lock (gate)
                {
                    if (Directory.Exists(Path.GetDirectoryName(path)))
                        RecentFolder.Trim(Path.GetDirectoryName(path)!, maxPictures, maxBytes);
                }
            }).ConfigureAwait(false);
            return path;
        }
        catch (Exception error)
        {
            world.Log.Error($"Could not keep {Path.GetFileName(path)} in recent results: {error.Message}");
            throw;
        }
        finally
        {
            Interlocked.Decrement(ref underway);
        }
    }
}
