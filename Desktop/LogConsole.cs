using System.Numerics;
using Easel.Desktop.Drawing;
using Easel.Desktop.Text;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop;

/// <summary>The log over the scene, toggled with F1: the newest lines, errors in red. A log sink, so any thread may write.</summary>
internal sealed class LogConsole : ILogSink
{
    private const int Capacity = 300;
    private const int TextPixels = 14;

    private readonly Lock gate = new();
    private readonly Queue<LogLine> lines = new();

    private long written;

    public bool Visible { get; private set; }

    /// <summary>How many lines were ever written: a change means the console shows something new.</summary>
    public long Written => Interlocked.Read(ref written);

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

    public void Draw(Fonts fonts)
    {
        if (!Visible)
            return;
        LogLine[] shown;
        lock (gate)
            shown = [.. lines];
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, width, height, Palette.Overlay);
        var font = fonts.At(TextPixels);
        var step = TextPixels + 3;
        var y = height - step - 6f;
        TextPainter.Draw(font, "Log (F1 hides)", new Vector2(8, 6), Palette.FadedInk);
        // Newest at the bottom; older lines go up until the window is full.
        for (var i = shown.Length - 1; i >= 0 && y > step + 6; i--, y -= step)
        {
            var line = shown[i];
            var text = line.Level == LogLevel.Error ? "[error] " + line.Text : line.Text;
            TextPainter.Draw(font, text.ReplaceLineEndings(" "), new Vector2(8, y), line.Level == LogLevel.Error ? Palette.ErrorInk : Palette.ConsoleInk);
        }
    }
}
