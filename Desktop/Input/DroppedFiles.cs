using Raylib_cs;

namespace Easel.Desktop.Input;

/// <summary>Files dropped on the window (the window system's drag and drop, through raylib), handed to the engine as full paths.</summary>
internal static class DroppedFiles
{
    // A path longer than the system's own limit cannot name a file.
    private const int MaxPathLength = 4096;

    public static void Feed(Engine.Focus.Input input)
    {
        if (!Raylib.IsFileDropped())
            return;
        var dropped = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new List<string>();
            unsafe
            {
                for (var i = 0; i < dropped.Count && paths.Count < Engine.Focus.Input.MaxHandedFiles; i++)
                {
                    var path = new string((sbyte*)dropped.Paths[i]);
                    if (path.Length is > 0 and <= MaxPathLength)
                        paths.Add(path);
                }
            }
            input.HandFiles(paths);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(dropped);
        }
    }
}
