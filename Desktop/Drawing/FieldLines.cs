using System.Text;
using Easel.Desktop.Text;

namespace Easel.Desktop.Drawing;

/// <summary>
/// Where a field's text breaks into lines at one width: after a run of spaces (the spaces hang at
/// the end of their line), and inside a word only when the word alone is wider than the line. A
/// line's breaks depend only on the text from its start on, so after an edit only the lines from
/// the one before the change up to where the breaks meet the old ones again are worked out anew:
/// typing into a long text costs about what it costs in a short one.
/// </summary>
internal sealed class FieldLines
{
    private List<int> starts = [0];
    private List<int> spare = [];
    private string text = "";
    private IGlyphWidths? font;
    private float width = float.PositiveInfinity;

    public int Count => starts.Count;

    public int Start(int line) => starts[line];

    public int End(int line) => line + 1 < starts.Count ? starts[line + 1] : text.Length;

    /// <summary>The line that holds <paramref name="index"/>; an index where a line starts belongs to that line.</summary>
    public int LineOf(int index)
    {
        var found = starts.BinarySearch(index);
        return found >= 0 ? found : ~found - 1;
    }

    /// <summary>Breaks <paramref name="next"/> for <paramref name="room"/> pixels (infinity: one line).</summary>
    public void Update(string next, IGlyphWidths at, float room)
    {
        if (ReferenceEquals(next, text) && ReferenceEquals(at, font) && room == width)
            return;
        var sameLines = ReferenceEquals(at, font) && room == width;
        (font, width) = (at, room);
        if (float.IsPositiveInfinity(room))
        {
            text = next;
            starts.Clear();
            starts.Add(0);
            return;
        }
        if (sameLines)
        {
            Rewrap(next);
            return;
        }
        text = next;
        at.Prepare(next);
        starts.Clear();
        starts.Add(0);
        for (var start = 0; (start = NextStart(next, start)) < next.Length;)
            starts.Add(start);
    }

    private void Rewrap(string next)
    {
        var old = text;
        var prefix = old.AsSpan().CommonPrefixLength(next);
        var suffix = CommonSuffixLength(old, next, Math.Min(old.Length, next.Length) - prefix);
        var shift = next.Length - old.Length;
        var unchangedFrom = next.Length - suffix;
        font!.Prepare(next.AsSpan(prefix, unchangedFrom - prefix));
        // A shorter first word may now fit on the line before the one changed.
        var first = Math.Max(0, LineOf(prefix) - 1);
        spare.Clear();
        for (var line = 0; line <= first; line++)
            spare.Add(starts[line]);
        for (var start = starts[first]; (start = NextStart(next, start)) < next.Length;)
        {
            // Past the change, a break where there was one before means the rest stays as it was.
            var before = start >= unchangedFrom ? starts.BinarySearch(start - shift) : -1;
            if (before > first)
            {
                for (var line = before; line < starts.Count; line++)
                    spare.Add(starts[line] + shift);
                break;
            }
            spare.Add(start);
        }
        (starts, spare) = (spare, starts);
        text = next;
    }

    // Compared a block at a time from the end, so that an edit near the start of a long text stays cheap.
    private static int CommonSuffixLength(string a, string b, int most)
    {
        const int Block = 256;
        var length = 0;
        while (length + Block <= most && a.AsSpan(a.Length - length - Block, Block).SequenceEqual(b.AsSpan(b.Length - length - Block, Block)))
            length += Block;
        while (length < most && a[^(length + 1)] == b[^(length + 1)])
            length++;
        return length;
    }

    // Where the line after the one starting at start begins (the text's length for the last line).
    private int NextStart(string of, int start)
    {
        var x = 0f;
        var breakAt = -1;
        var space = font!.Advance(' ');
        var i = start;
        while (i < of.Length)
        {
            if (of[i] == ' ')
            {
                for (; i < of.Length && of[i] == ' '; i++)
                    x += space;
                breakAt = i;
                continue;
            }
            Rune.DecodeFromUtf16(of.AsSpan(i), out var rune, out var used);
            var advance = font.Advance(rune.Value);
            if (x + advance > width && i > start)
                return breakAt > start ? breakAt : i;
            x += advance;
            i += used;
        }
        return of.Length;
    }
}
