namespace Easel.Desktop.Reporting;

/// <summary>
/// Notes in the report, after each whole second of the app's clock in which the window drew or the
/// number of GPU copies of textures it holds changed, the frames drawn in that second and the copies
/// held at its end: a program can then tell how often a still or waiting screen is drawn, and that
/// pictures let go leave no copy behind. Main thread.
/// </summary>
internal sealed class DrawnFrames(RunReport report)
{
    private int second = -1;
    private int drawn;
    private int textures;
    private int reportedTextures = -1;

    /// <summary>Once a tick, after drawing or not, with the copies held now.</summary>
    public void Tick(double timeSeconds, bool drew, int texturesHeld)
    {
        var now = (int)Math.Floor(timeSeconds);
        if (now != second)
        {
            if (second >= 0 && (drawn > 0 || textures != reportedTextures))
            {
                report.Frames(second, drawn, textures);
                reportedTextures = textures;
            }
            (second, drawn) = (now, 0);
        }
        if (drew)
            drawn++;
        textures = texturesHeld;
    }
}
