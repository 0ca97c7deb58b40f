using System.ComponentModel;
using System.Diagnostics;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop;

/// <summary>
/// The text font: a TTF that fontconfig names, loaded once per pixel size with the glyphs a prompt is
/// likely to hold. Without one, raylib's own font (ASCII only) and one log line.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private const string Family = "DejaVu Sans";

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, Font> bySize = [];
    private readonly byte[]? fontFile;

    public Fonts(Log log)
    {
        var path = FindFile();
        if (path is not null && File.Exists(path))
            fontFile = File.ReadAllBytes(path);
        else
            log.Info($"No '{Family}' font was found through fontconfig; text uses the built-in font, which shows only ASCII.");
    }

    /// <summary>The font for text <paramref name="pixelSize"/> pixels high.</summary>
    public Font At(int pixelSize)
    {
        if (fontFile is null)
            return Raylib.GetFontDefault();
        pixelSize = Math.Clamp(pixelSize, 6, 400);
        if (!bySize.TryGetValue(pixelSize, out var font))
        {
            font = Raylib.LoadFontFromMemory(".ttf", fontFile, pixelSize, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            bySize[pixelSize] = font;
        }
        return font;
    }

    /// <summary>Drops every size (after a resize the sizes needed change).</summary>
    public void Clear()
    {
        foreach (var font in bySize.Values)
            Raylib.UnloadFont(font);
        bySize.Clear();
    }

    public void Dispose() => Clear();

    private static string? FindFile()
    {
        var start = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(Family);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            return process.WaitForExit(5000) && process.ExitCode == 0 && path.Length > 0 ? path : null;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }

    // ASCII, Latin-1, Latin Extended-A, General Punctuation (dashes, quotes, ellipsis), euro, trade mark.
    private static int[] BuildCodepoints()
    {
        var ranges = new (int First, int Last)[] { (32, 126), (160, 383), (0x2010, 0x2027), (0x2030, 0x203A), (0x20AC, 0x20AC), (0x2122, 0x2122) };
        return [.. ranges.SelectMany(range => Enumerable.Range(range.First, range.Last - range.First + 1))];
    }
}
