namespace Easel.Desktop.Text;

/// <summary>How wide characters are at one size: what breaking text into lines needs of a font.</summary>
internal interface IGlyphWidths
{
    /// <summary>How far <paramref name="codepoint"/> moves the pen, in pixels.</summary>
    float Advance(int codepoint);

    /// <summary>Readies the widths of every character of <paramref name="text"/> at once (a font bakes them together).</summary>
    void Prepare(ReadOnlySpan<char> text);
}
