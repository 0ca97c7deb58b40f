/*
 * Makes an album, indexes it twice and times searches over it, or, when asked to "make", only
 * writes the album. The two PictureIndex objects share one index file: the first Refresh reads the
 * pictures and leaves the file behind, and the second object starts from it, so the two must run
 * in this order. The searches go to the second one, as they would after a restart.
 */
using System.Diagnostics;
using Easel.Assets.Gallery.Search;
using Easel.Assets.ModelScreens;
using Easel.Engine.Graphics;
using Easel.Testing;
using SkiaSharp;

namespace Easel.Bench;

// The gallery's search over a made-up album: small PNGs with generated notes, written here into a
// temporary folder (and removed after). Prints the first build's time and resident memory, a second
// build's (which reads no picture), and the time of searches by prompt word, model and seed.
// dotnet run -c Release --project bench -- gallery-index [PICTURES]   (default 25000)
internal static class GalleryIndexFigures
{
    private static readonly string[] Subjects = ["fox", "heron", "castle", "lighthouse", "harbour", "forest", "tiger", "teapot", "violin", "comet"];
    /// <summary>
    /// Both lists are walked with the same number, and 5 divides 10, so a subject keeps one model:
    /// pictures 3 and 13 are both a lighthouse by stabilityai/sdxl.
    /// </summary>
    private static readonly string[] Models = ["Yntec/AbsoluteReality", "harbourlab/watercolour-xl", "someone/castles", "stabilityai/sdxl", "a/b"];

    public static void Run(string[] args)
    {
        // "make FOLDER [PICTURES]" only writes the album, for a run of the real app over it.
        if (args is [_, "make", var folder, ..])
        {
            Directory.CreateDirectory(folder);
            Make(folder, args.Length > 3 && int.TryParse(args[3], out var wanted) ? wanted : 25_000);
            return;
        }
        var count = args.Length > 1 && int.TryParse(args[1], out var given) ? given : 25_000;
        using var album = new TempFolder();
        // Kept apart from the album so that the index file does not lie in the folder being
        // indexed.
        using var data = new TempFolder();
        Make(album.Path, count);

        var files = new Easel.Engine.Data.FileWrites();
        var before = Resident();
        var index = new PictureIndex(data.File(PictureIndexFile.Name), files, Console.Error.WriteLine);
        var build = Stopwatch.StartNew();
        index.Refresh([album.Path]).Wait();
        // Elapsed is read first, so the memory reading and the look at the file's length do not
        // count in the build time.
        Console.WriteLine($"First build: {build.Elapsed.TotalMilliseconds:0} ms, {index.LastRead} pictures read, resident {before:0} -> {Resident():0} MB, index file {new FileInfo(data.File(PictureIndexFile.Name)).Length / 1e6:0.0} MB");

        var second = new PictureIndex(data.File(PictureIndexFile.Name), files, Console.Error.WriteLine);
        build.Restart();
        second.Refresh([album.Path]).Wait();
        Console.WriteLine($"Second start: {build.Elapsed.TotalMilliseconds:0} ms, {second.LastRead} pictures read");

        var none = new HashSet<string>();
        foreach (var search in new[] { "lighthouse", "heron 42 birds", "model:castles", "seed:12345", "size:512x512 tiger", "nothing-matches" })
        {
            var query = PictureQuery.Parse(search);
            // One untimed search first, so that first-call costs such as JIT compilation stay out
            // of the average.
            second.Find(query, none);
            var timer = Stopwatch.StartNew();
            const int rounds = 20;
            var found = 0;
            for (var i = 0; i < rounds; i++)
                found = second.Find(query, none).Count;
            Console.WriteLine($"Search \"{search}\": {found} found in {timer.Elapsed.TotalMilliseconds / rounds:0.00} ms");
        }
    }

    private static void Make(string folder, int count)
    {
        var made = Stopwatch.StartNew();
        // Encoded once: the files share these pixels and differ only in their notes.
        var png = SmallPng();
        for (var i = 0; i < count; i++)
        {
            // Picture 721, for instance, gets "a heron number 721, watercolour, 42 birds", since
            // 721 % 10 is 1 and 721 % 97 is 42.
            var settings = new PictureSettings($"a {Subjects[i % Subjects.Length]} number {i}, watercolour, {i % 97} birds",
                new("blurry", 512, 512, 20 + i % 30, 7.5, i), Models[i % Models.Length]);
            File.WriteAllBytes(Path.Combine(folder, $"picture-{i:D6}.png"), PictureNotes.Add(png, settings));
        }
        Console.WriteLine($"{count} pictures of {png.Length} bytes and their notes written in {made.Elapsed.TotalSeconds:0.0} s");
    }

    private static byte[] SmallPng()
    {
        using var bitmap = new SKBitmap(64, 64);
        bitmap.Erase(new SKColor(200, 120, 40));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// In units of 1024 x 1024 bytes, from a count in kB: 262144 gives 256. Nothing is collected
    /// first, so garbage still held counts too; 0 means that the line was not found.
    /// </summary>
    private static double Resident()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        return 0;
    }
}
