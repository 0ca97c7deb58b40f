using System.Text;
using Easel.Desktop.Drawing;
using Easel.Desktop.Text;

namespace Easel.Desktop.Tests;

/// <summary>Where a field's text breaks into lines, and that after an edit the lines worked out anew match a fresh wrap.</summary>
public sealed class FieldLinesTests
{
    [Theory]
    [InlineData("a red fox", 100, new[] { "a red fox" })]
    [InlineData("a red fox in snow", 60, new[] { "a red ", "fox in ", "snow" })]
    [InlineData("wide   gaps", 40, new[] { "wide   ", "gaps" })]
    [InlineData("unbreakableword", 40, new[] { "unbr", "eaka", "blew", "ord" })]
    [InlineData("go 😀😀😀😀😀", 40, new[] { "go ", "😀😀😀😀", "😀" })]
    public void TextBreaksAfterSpacesWhichHangAndInsideAWordOnlyWhenItIsWiderThanTheLine(string text, float width, string[] expected)
    {
        var lines = new FieldLines();
        lines.Update(text, new TenApart(), width);

        Assert.Equal(expected, Lines(lines, text));
    }

    [Fact]
    public void AfterEveryEditTheLinesAreThoseOfAFreshWrap()
    {
        var random = new Random(7);
        string[] pieces = ["a ", "red ", "fox ", "in ", "snow, ", "lighthouse ", "  ", "x", "😀", "averyveryverylongword ", "é"];
        var widths = new Uneven();
        var kept = new FieldLines();
        var text = "";
        for (var edit = 0; edit < 3000; edit++)
        {
            var at = Boundary(text, random.Next(text.Length + 1));
            if (text.Length > 300 || (text.Length > 0 && random.Next(3) == 0))
            {
                var end = Boundary(text, Math.Min(text.Length, at + random.Next(1, 12)));
                text = text[..at] + text[end..];
            }
            else
            {
                text = text[..at] + pieces[random.Next(pieces.Length)] + text[at..];
            }
            kept.Update(text, widths, 90);
            var fresh = new FieldLines();
            fresh.Update(text, widths, 90);
            Assert.Equal(Lines(fresh, text), Lines(kept, text));
        }
    }

    private static int Boundary(string text, int index) =>
        index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) ? index - 1 : index;

    private static List<string> Lines(FieldLines lines, string text) =>
        [.. Enumerable.Range(0, lines.Count).Select(line => text[lines.Start(line)..lines.End(line)])];

    // Every character 10 pixels wide.
    private sealed class TenApart : IGlyphWidths
    {
        public float Advance(int codepoint) => 10;

        public void Prepare(ReadOnlySpan<char> text) { }
    }

    // Widths that differ from character to character, as a real font's do.
    private sealed class Uneven : IGlyphWidths
    {
        public float Advance(int codepoint) => 3 + codepoint % 7;

        public void Prepare(ReadOnlySpan<char> text) { }
    }
}
