namespace Easel.Tour;

/// <summary>
/// Follows a trace file of the app's file syncs (strace -f -e trace=fsync,fdatasync -o FILE): the
/// syncs since the last look, and how many of them the window's thread (the app's first thread) made.
/// </summary>
internal sealed class SyncWatch(string? file)
{
    private long readTo;
    private string partial = "";

    public (int Count, int OnWindowThread) Take(int windowThread)
    {
        if (file is null || !File.Exists(file))
            return (0, 0);
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Position = readTo;
        using var reader = new StreamReader(stream);
        var text = partial + reader.ReadToEnd();
        readTo = stream.Position;
        var end = text.LastIndexOf('\n');
        partial = text[(end + 1)..];
        int count = 0, onWindow = 0;
        foreach (var line in text[..(end + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // A call split by another thread's line shows once as begun and once as resumed.
            if (line.Contains("resumed>", StringComparison.Ordinal) || !(line.Contains("fsync(", StringComparison.Ordinal) || line.Contains("fdatasync(", StringComparison.Ordinal)))
                continue;
            count++;
            if (line.Split(' ', 2)[0] == windowThread.ToString(System.Globalization.CultureInfo.InvariantCulture))
                onWindow++;
        }
        return (count, onWindow);
    }
}
