using Easel.Engine.Core;

namespace Easel.Desktop.Text;

/// <summary>
/// Text at every pixel size in use. The faces are looked up on a worker as the app starts; sizes
/// are made when first asked for and released by <see cref="Trim"/> once unused.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private const int MostExpected = 256;

    private readonly Dictionary<int, PixelFont> bySize = [];
    private readonly Task<FontFaces> finding;
    private readonly Log log;
    private FontFaces? faces;
    private IReadOnlySet<int> expected = new HashSet<int>();
    private long now;

    public Fonts(Task<FontFaces> finding, Log log)
    {
        this.finding = finding;
        this.log = log;
    }

    /// <summary>Starts looking for the faces; hand the task to the constructor.</summary>
    public static Task<FontFaces> StartFinding() => Task.Run(FontFaces.Find);

    /// <summary>How many sizes are baked.</summary>
    public int Count => bySize.Count;

    /// <summary>Text <paramref name="pixelSize"/> pixels high.</summary>
    public PixelFont At(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 400);
        if (!bySize.TryGetValue(pixelSize, out var font))
        {
            font = new PixelFont(Faces(), pixelSize);
            font.Expect(expected);
            bySize[pixelSize] = font;
        }
        font.LastUsed = now;
        return font;
    }

    /// <summary>The texts the screen shows: their characters are baked together, at every size (see <see cref="PixelFont.Expect"/>).</summary>
    public void Expect(IEnumerable<string> texts)
    {
        var codepoints = new HashSet<int>();
        foreach (var text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                // A screen of many scripts is left to bake as drawn, rather than every size at once.
                if (codepoints.Count == MostExpected)
                    break;
                codepoints.Add(rune.Value);
            }
        }
        codepoints.Remove('\n');
        expected = codepoints;
        foreach (var font in bySize.Values)
            font.Expect(codepoints);
    }

    /// <summary>Counts one drawn frame, the clock that <see cref="Trim"/> goes by.</summary>
    public void Tick() => now++;

    /// <summary>Releases the sizes not used in the last <paramref name="frames"/> frames.</summary>
    public void Trim(long frames)
    {
        foreach (var (size, font) in bySize.Where(entry => now - entry.Value.LastUsed > frames).ToList())
        {
            font.Dispose();
            bySize.Remove(size);
        }
    }

    /// <summary>Drops every size (after a resize the sizes needed change).</summary>
    public void Clear()
    {
        foreach (var font in bySize.Values)
            font.Dispose();
        bySize.Clear();
    }

    public void Dispose()
    {
        Clear();
    }

    private FontFaces Faces()
    {
        if (faces is null)
        {
            faces = finding.GetAwaiter().GetResult();
            if (faces.Problem is { } problem)
                log.Info(problem);
        }
        return faces;
    }
}
