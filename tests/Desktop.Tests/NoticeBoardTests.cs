using Easel.Desktop.Drawing;
using Easel.Engine.Core;
using Easel.Engine.Net;

namespace Easel.Desktop.Tests;

// The notices a person sees stack up to four: a newer error always shows, and the oldest gives way.
public sealed class NoticeBoardTests
{
    private static readonly string[] Said = ["First", "Second", "Third", "Fourth", "Fifth"];

    // How many of the five errors come in the first frame; the rest come one a frame.
    [Theory]
    [InlineData(5)]
    [InlineData(4)]
    [InlineData(1)]
    public void AFifthErrorPushesOutTheOldestNotice(int inFirstFrame)
    {
        var board = new NoticeBoard();
        var frame = 0;
        var arrived = new List<Problem>();
        for (var i = 0; i < Said.Length; i++)
        {
            arrived.Add(Problem.Of(new LogLine(LogLevel.Error, "Error: " + Said[i], Said[i]), PlainWording.Instance, null));
            if (i + 1 >= inFirstFrame)
            {
                board.Update(frame++ * 0.1, arrived);
                arrived = [];
            }
        }

        Assert.Equal(Said[1..], board.Shown.Select(notice => notice.Text));
    }
}
