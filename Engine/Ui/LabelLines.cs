namespace Easel.Engine.Ui;

/// <summary>Which of a label's lines show when it has a line limit, and the marks that say more lies above or below.</summary>
public static class LabelLines
{
    /// <summary>The mark that starts the first line shown when lines lie above it.</summary>
    public const string MoreAbove = "… ";

    /// <summary>The mark that ends the last line shown when lines lie below it.</summary>
    public const string MoreBelow = " …";

    /// <summary>
    /// At most <paramref name="maxLines"/> of <paramref name="lines"/> (all of them for 0), from
    /// <paramref name="firstLine"/> on, kept no lower than where the last lines just fill the limit.
    /// </summary>
    public static IReadOnlyList<string> Shown(IReadOnlyList<string> lines, int firstLine, int maxLines)
    {
        if (maxLines <= 0 || lines.Count <= maxLines)
            return lines;
        var first = Math.Clamp(firstLine, 0, lines.Count - maxLines);
        var shown = lines.Skip(first).Take(maxLines).ToArray();
        if (first > 0)
            shown[0] = MoreAbove + shown[0];
        if (first + maxLines < lines.Count)
            shown[^1] += MoreBelow;
        return shown;
    }
}
