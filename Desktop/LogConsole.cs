using System.Numerics;
using Easel.Desktop.Drawing;
using Easel.Desktop.Text;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop;

/// <summary>
/// The log over the scene, toggled with F1: the newest lines, errors in red, long lines wrapped to
/// the window; the wheel, Page Up and Page Down scroll back, End returns to the newest. A log sink,
/// so any thread may write.
/// </summary>
internal sealed class LogConsole : ILogSink
{
    private const int Capacity = 300;
    private const int TextPixels = 14;
    private const int Indent = 8;
    private const int WheelRows = 3;

    private readonly Lock gate = new();
    private readonly Queue<LogLine> lines = new();
    private long written;

    // Rows wrapped for one window width, kept until a line comes in or the width changes.
    private List<(string Text, bool Error)> rows = [];
    private long rowsWrittenAt = -1;
    private float rowsWidth = -1;

    // Rows scrolled back from the newest; 0 follows the newest.
    private int scrolledBack;

    public bool Visible { get; private set; }

    /// <summary>How many lines were ever written: a change means the console shows something new.</summary>
    public long Written => Interlocked.Read(ref written);

    /// <summary>How many rows the view is scrolled back from the newest.</summary>
    public int ScrolledBack => scrolledBack;

    public void Toggle() => Visible = !Visible;

    public void Write(LogLine line)
    {
        Interlocked.Increment(ref written);
        lock (gate)
        {
            lines.Enqueue(line);
            if (lines.Count > Capacity)
                lines.Dequeue();
        }
    }

    /// <summary>Scrolls by whole rows (positive goes back to older lines); <paramref name="toNewest"/> returns to the end.</summary>
    public void Scroll(int rowsBack, bool toNewest)
    {
        if (toNewest)
            scrolledBack = 0;
        scrolledBack = Math.Max(0, scrolledBack + rowsBack);
    }

    /// <summary>The wheel's turn this frame, while the console shows.</summary>
    public void Wheel(float move)
    {
        if (Visible && move != 0)
            Scroll((int)MathF.Round(move * WheelRows), false);
    }

    public void Draw(Fonts fonts)
    {
        if (!Visible)
            return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, width, height, Palette.Overlay);
        var font = fonts.At(TextPixels);
        var step = TextPixels + 3;
        Wrap(font, width - 2 * Indent);

        var fits = Math.Max(1, (height - 2 * step - 12) / step);
        scrolledBack = Math.Min(scrolledBack, Math.Max(0, rows.Count - fits));
        var header = scrolledBack > 0
            ? $"Log (F1 hides) · {scrolledBack} newer rows below · End shows the newest"
            : "Log (F1 hides) · wheel or Page Up scrolls back";
        TextPainter.Draw(font, header, new Vector2(Indent, 6), Palette.FadedInk);
        // Newest at the bottom; older rows go up until the window is full.
        var y = height - step - 6f;
        for (var i = rows.Count - 1 - scrolledBack; i >= 0 && y > step + 6; i--, y -= step)
            TextPainter.Draw(font, rows[i].Text, new Vector2(Indent, y), rows[i].Error ? Palette.ErrorInk : Palette.ConsoleInk);
    }

    private void Wrap(PixelFont font, float width)
    {
        LogLine[] shown;
        long count;
        lock (gate)
        {
            count = Written;
            if (count == rowsWrittenAt && width == rowsWidth)
                return;
            shown = [.. lines];
        }
        var added = rows.Count;
        var wrapped = new List<(string, bool)>();
        foreach (var line in shown)
        {
            var error = line.Level == LogLevel.Error;
            var text = error ? "[error] " + line.Text : line.Text;
            foreach (var row in TextWrap.Lines(font, text.ReplaceLineEndings(" "), width))
                wrapped.Add((row, error));
        }
        // While scrolled back, the rows in view stay put as new ones arrive below them.
        if (scrolledBack > 0 && width == rowsWidth)
            scrolledBack = Math.Max(0, scrolledBack + wrapped.Count - added);
        rows = wrapped;
        rowsWrittenAt = count;
        rowsWidth = width;
    }
}
