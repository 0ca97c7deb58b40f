using Easel.Engine.Core;
using Easel.Engine.Graphics;

namespace Easel.Engine.Ui;

/// <summary>
/// Shows the newest lines of the world's log written since the control was created, so that a screen
/// can show what its components logged. Secrets are masked by the log itself.
/// </summary>
public sealed class LogView : Control
{
    private long mark;
    private long seen = -1;
    private IReadOnlyList<LogLine> shown = [];

    /// <summary>How many of the newest lines are shown (default 8).</summary>
    public int LineCount { get; set; } = 8;

    /// <summary>Height of the text, in reference units.</summary>
    public float FontSize { get; set; } = 20;

    /// <summary>Colour of information lines.</summary>
    public Colour Colour { get; set; } = new(0.1f, 0.1f, 0.12f, 1);

    /// <summary>Colour of error lines.</summary>
    public Colour ErrorColour { get; set; } = new(0.75f, 0.12f, 0.12f, 1);

    /// <summary>Shown while no line has been written since the control was created.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The lines on show, oldest first; read again only when the log has grown.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            var written = Log.Written;
            if (written != seen)
            {
                seen = written;
                shown = Log.LatestSince(mark, LineCount);
            }
            return shown;
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreated() => mark = Log.Written;
}
