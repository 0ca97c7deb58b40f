using Easel.Desktop.Text;

namespace Easel.Desktop.Drawing;

/// <summary>
/// Breaks text into lines that fit a width: at spaces, and inside a word only when the word alone is
/// too wide. One pass over the characters' advances, so a long text without spaces costs no more than any other.
/// </summary>
internal static class TextWrap
{
    public static List<string> Lines(PixelFont font, string text, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.ReplaceLineEndings("\n").Split('\n'))
            Wrap(paragraph, font.Advances(paragraph), width, lines);
        return lines;
    }

    private static void Wrap(string paragraph, float[] advances, float width, List<string> lines)
    {
        var start = 0;
        var used = 0f;
        // The last space of the current line, where it may break, and the width before it.
        var space = -1;
        var beforeSpace = 0f;
        for (var i = 0; i < paragraph.Length; i++)
        {
            if (char.IsLowSurrogate(paragraph[i]) && i > start)
                continue;
            var advance = advances[i];
            if (paragraph[i] == ' ')
            {
                space = i;
                beforeSpace = used;
                used += advance;
                continue;
            }
            if (used + advance <= width || i == start)
            {
                used += advance;
                continue;
            }
            if (space > start)
            {
                lines.Add(paragraph[start..space]);
                used -= beforeSpace + advances[space];
                start = space + 1;
                space = -1;
            }
            // A word wider than the whole line (an address, say) is cut where it must be.
            if (used + advance > width && i > start)
            {
                lines.Add(paragraph[start..i]);
                start = i;
                used = 0;
                space = -1;
            }
            used += advance;
        }
        lines.Add(paragraph[start..]);
    }
}
