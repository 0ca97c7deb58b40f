/*
 * Measures memory with one executable in two roles. Given no case name, Run is the parent: it
 * writes a history file or serves a generated PNG, and Child starts the same program again with a
 * case name and the file's path or the server's address. That child comes back into Run, matches
 * one of the two patterns, measures itself and prints its figures, which the parent copies,
 * indented, to its own output. Resident and peak memory come from /proc/self/status, so the run
 * needs Linux.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Easel.Assets;
using Easel.Assets.Prompts;
using Easel.Assets.Settings;
using Easel.Engine.Core;
using Easel.Engine.Settings;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.Testing;

namespace Easel.Bench;

// Resident memory of the engine (stepped frame by frame, no window) with big inputs, each case in a
// process of its own so that one leaves nothing behind for the next; the files and the service are
// made here, in the parent, so that they cost the measured process nothing:
//  - the prompt history read at start from an empty file and from a 100 MB one;
//  - six DreamBooth answers whose pictures are 60 MB each: a 60 MB picture, and a small picture
//    followed by 60 MB that is not part of it.
// dotnet run -c Release --project bench -- big-inputs
internal static class BigInputFigures
{
    /// <summary>
    /// Size of the second case's answer: 512 x 512 x 4 = 1,048,576 bytes of pixels, then 58,951,424
    /// after the PNG's end. The first case comes near it by its sides alone: 3872 x 3872 x 4 =
    /// 59,969,536.
    /// </summary>
    private const int AnswerBytes = 60_000_000;
    private const int Answers = 6;

    public static void Run(string[] args)
    {
        if (args is [_, "history", var stored])
        {
            MeasureHistory(stored);
            return;
        }
        if (args is [_, "dreambooth", var url])
        {
            MeasureDreamBooth(url);
            return;
        }
        using var home = new TempFolder();
        foreach (var megabytes in new[] { 0, 100 })
        {
            var file = home.File($"history-{megabytes}.json");
            WriteHistory(file, megabytes * 1_000_000L);
            Console.WriteLine($"Prompt history of {new FileInfo(file).Length / 1_000_000.0:0.0} MB:");
            Child("history", file);
        }
        foreach (var (name, picture) in new (string, Func<byte[]>)[]
        {
            ("a 60 MB picture (3872 x 3872 of noise, stored)", () => NoisePng(3872, 3872, 0)),
            ("a 512 x 512 picture and 60 MB after its end", () => NoisePng(512, 512, AnswerBytes - (512 * 512 * 4))),
        })
        {
            var png = picture();
            Console.WriteLine($"{Answers} DreamBooth answers, each {name}, {png.Length / 1_000_000.0:0.0} MB:");
            ServeAndMeasure(png);
        }
    }

    private static void ServeAndMeasure(byte[] png)
    {
        var server = LoopbackServer.StartAsync().GetAwaiter().GetResult();
        try
        {
            var served = 0;
            // A POST is answered with the address of a new picture (/pictures/1.png, then 2.png),
            // any other request with the same PNG bytes. The counter is interlocked because
            // requests may be answered on several threads.
            server.Respond = request => request.Method == "POST"
                ? Reply.Text(JsonSerializer.Serialize(new { status = "success", output = new[] { $"{server.BaseUrl}/pictures/{Interlocked.Increment(ref served)}.png" } }), 200, "application/json")
                : Reply.Bytes(png, "image/png");
            Child("dreambooth", server.BaseUrl);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static void Child(string kind, string argument)
    {
        using var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, ["big-inputs", kind, argument]) { RedirectStandardOutput = true })!;
        // Reads to the end of the output before waiting: a child that filled the pipe while nobody
        // read it would block and never exit.
        while (child.StandardOutput.ReadLine() is { } line)
            Console.WriteLine("  " + line);
        child.WaitForExit();
    }

    private static void MeasureHistory(string file)
    {
        using var home = new TempFolder();
        var data = home.File(Path.Combine("data", "easel"));
        Directory.CreateDirectory(data);
        File.Copy(file, Path.Combine(data, "prompt-history.json"));
        var before = Resident();
        var clock = Stopwatch.StartNew();
        using var app = AppHarness.OnHome(home.Path, new SceneLibrary());
        var prompts = PromptHistory.Of(app.World).Prompts;
        // Taken before Resident, whose forced collections would otherwise count as reading time.
        // It covers starting the app as well as reading the history.
        var read = clock.Elapsed;
        var after = Resident();
        Console.WriteLine($"{prompts.Count} prompts kept ({prompts.Sum(p => Encoding.UTF8.GetByteCount(p)) / 1024} KiB, newest \"{(prompts.Count > 0 ? prompts[0][..12] : "")}…\") in {read.TotalMilliseconds:0} ms; {Lines(app.World.Log)}");
        Console.WriteLine($"resident before the world {Mb(before)} MB, with the history read {Mb(after)} MB, peak of the process {Mb(Status("VmHWM:"))} MB");
    }

    private static void MeasureDreamBooth(string url)
    {
        using var app = new AppHarness(SceneLibrary.FromFolder(AssetsLibrary.ScenesFolder), new Dictionary<string, string?>
        {
            [AppSettings.StableDiffusionApiBase.Key] = url,
            [AppSettings.StableDiffusionApiKey.Key] = "a-key-for-the-bench",
        }, (Func<EnvironmentVariables, Easel.Engine.Services.IGallery>?)null, AssetsLibrary.Assembly);
        Easel.Assets.Art.AppArt.Install(app.World);
        app.Load("DreamBooth");
        app.Step();
        var figures = new List<string>();
        for (var i = 1; i <= Answers; i++)
        {
            app.Get<TextField>("PromptInputField").Text = $"a lighthouse {i}";
            app.Tap("GenerateButton");
            app.StepUntilIdle(120);
            app.StepUntilIdle(120);
            // As the app runs: nothing collected here, whatever the collector does of itself.
            figures.Add(Mb(Resident(collect: false)));
        }
        var shown = app.Image("ImageDisplay").Texture;
        Console.WriteLine($"shown {shown?.Width} x {shown?.Height}; {Lines(app.World.Log)}");
        // The values are evaluated from left to right: the forced collections come first, so heap
        // and committed size are those left after them, and the pause total, read last, includes
        // their pauses. The peak is the kernel's high-water mark, which a collection does not
        // lower.
        Console.WriteLine($"resident after each answer {string.Join(", ", figures)} MB; after a full collection {Mb(Resident())} MB (managed heap {Mb(GC.GetTotalMemory(true))} MB, committed {Mb(GC.GetGCMemoryInfo().TotalCommittedBytes)} MB); peak of the process {Mb(Status("VmHWM:"))} MB; collector pauses {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all");
    }

    private static string Lines(Log log) =>
        log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text[..Math.Min(140, l.Text.Length)]).DefaultIfEmpty("no error").Aggregate((a, b) => a + " | " + b);

    // Newest first, as the app writes it: {"prompts":["...", ...]}, about 1 KB a prompt.
    private static void WriteHistory(string path, long bytes)
    {
        using var file = new StreamWriter(path, false, new UTF8Encoding(false), 1 << 20);
        file.Write("{\"prompts\":[");
        var filler = new string('x', 1000);
        // Starts at the length of the opening text. Characters count as bytes here because all
        // that is written is ASCII: the first prompt adds 1018, later ones 1019 with their comma,
        // so 100,000,000 is reached after 98,136 prompts. For 0 no prompt is written and the file
        // is an empty list of 14 bytes.
        long written = 12;
        for (var i = 0; written < bytes; i++)
        {
            var prompt = $"{(i == 0 ? "" : ",")}\"prompt {i:D8} {filler}\"";
            file.Write(prompt);
            written += prompt.Length;
        }
        file.Write("]}");
    }

    // A PNG of noise whose pixels are stored, not compressed (so its size is its pixels'), with
    // `after` bytes following its end.
    private static byte[] NoisePng(int width, int height, int after)
    {
        var random = new Random(1);
        using var idat = new MemoryStream();
        // Disposed before idat is read, because closing writes the end of the zlib stream.
        using (var zlib = new ZLibStream(idat, CompressionLevel.NoCompression, leaveOpen: true))
        {
            // A leading filter byte, left 0 for no filter, then four bytes a pixel: 15,489 bytes
            // for a width of 3872.
            var row = new byte[1 + (width * 4)];
            for (var y = 0; y < height; y++)
            {
                random.NextBytes(row.AsSpan(1));
                zlib.Write(row);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel and colour type 6, RGBA; the three bytes left 0 mean deflate, the
        // standard filters and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        png.Write(new byte[after]);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone while the checksum
    /// covers type and data, hence the joined array; kind must be four ASCII letters, as the data
    /// starts at offset 4.
    /// </summary>
    private static void Chunk(Stream png, string kind, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(kind, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typed));
        png.Write(number);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, taken bit by bit from the lowest, starting from all ones and
    /// inverted at the end; the bare type IEND gives 0xAE426082.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static long Resident(bool collect = true)
    {
        if (collect)
        {
            // The second collection reclaims what the finalizers run in between have let go.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        return Status("VmRSS:");
    }

    private static string Mb(long bytes) => (bytes / 1_000_000).ToString(CultureInfo.InvariantCulture);

    private static long Status(string key)
    {
        // A line such as "VmRSS: 12345 kB" loses its key and padding, and the number, in units of
        // 1024 bytes, becomes 12,641,280. First throws if no line has the key.
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith(key, StringComparison.Ordinal));
        return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }
}
