using Easel.Desktop.Text;
using Raylib_cs;

namespace Easel.Desktop.Drawing;

/// <summary>Breaks text into lines that fit a width: at spaces, and inside a word only when the word alone is too wide.</summary>
internal static class TextWrap
{
    public static List<string> Lines(PixelFont font, string text, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.ReplaceLineEndings("\n").Split('\n'))
            Wrap(font, paragraph, width, lines);
        return lines;
    }

    private static void Wrap(PixelFont font, string paragraph, float width, List<string> lines)
    {
        var line = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Fits(font, candidate, width))
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0)
                lines.Add(line);
            line = word;
            // A word wider than the whole line (an address, say) is cut where it must be.
            while (!Fits(font, line, width) && line.Length > 1)
            {
                var cut = FittingLength(font, line, width);
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        lines.Add(line);
    }

    private static bool Fits(PixelFont font, string text, float width) => TextPainter.Measure(font, text).X <= width;

    // The longest start of text that fits, at least one character and never half a surrogate pair.
    private static int FittingLength(PixelFont font, string text, float width)
    {
        int low = 1, high = text.Length - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (Fits(font, text[..middle], width))
                low = middle;
            else
                high = middle - 1;
        }
        if (char.IsHighSurrogate(text[low - 1]) && low < text.Length - 1)
            low++;
        return low;
    }
}
