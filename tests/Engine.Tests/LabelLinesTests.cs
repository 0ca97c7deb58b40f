/*
 * Checks LabelLines.Shown, which picks and marks the visible lines, and Label.Scroll, which moves
 * the first line within the same bounds.
 */
using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

// Which lines of a label with a line limit show, the marks where lines are left out, and how far it scrolls.
public sealed class LabelLinesTests
{
    private static readonly string[] Seven = ["a", "b", "c", "d", "e", "f", "g"];

    /// <summary>
    /// A limit of 0 shows all seven lines and ignores the first line. Otherwise the first line is
    /// held between 0 and 7 - 3 = 4, so 9 shows the same as 4, and -2 the same as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { "a", "b", "c", "d", "e", "f", "g" })]
    [InlineData(0, 7, new[] { "a", "b", "c", "d", "e", "f", "g" })]
    [InlineData(3, 0, new[] { "a", "b", "c", "d", "e", "f", "g" })]
    [InlineData(0, 3, new[] { "a", "b", "c …" })]
    [InlineData(2, 3, new[] { "… c", "d", "e …" })]
    [InlineData(4, 3, new[] { "… e", "f", "g" })]
    [InlineData(9, 3, new[] { "… e", "f", "g" })]
    [InlineData(-2, 3, new[] { "a", "b", "c …" })]
    [InlineData(1, 1, new[] { "… b …" })]
    public void LinesShowFromTheFirstLineUpToTheLimitWithAMarkOnEachSideThatLeavesSomeOut(int firstLine, int maxLines, string[] expected)
    {
        Assert.Equal(expected, LabelLines.Shown(Seven, firstLine, maxLines));
    }

    [Fact]
    public void ScrollingStopsWhereTheLastLinesFillTheLimitAndAnUnlimitedLabelDoesNotScroll()
    {
        var label = new Label { MaxLines = 3, LineCount = 7 };
        // Each Scroll starts from where the last one ended: 0 + 2 = 2, 2 + 5 is held at 4, then 3,
        // then 0. ToList runs the lazy query once, in order.
        var moved = new[] { 2, 5, -1, -9 }.Select(by => (label.Scroll(by), label.FirstLine)).ToList();
        Assert.Equal([(true, 2), (true, 4), (true, 3), (true, 0)], moved);
        // Already at the top, so nothing moves and Scroll returns false.
        Assert.False(label.Scroll(-1));

        var whole = new Label { LineCount = 7 };
        Assert.Equal((false, 0), (whole.Scroll(2), whole.FirstLine));
    }
}
