using System.Globalization;
using System.Text.RegularExpressions;

namespace Easel.Assets.Session;

/// <summary>
/// The folder of recent results: "recent" in the data folder, one PNG a picture named
/// "yyyyMMdd-HHmmss-fff-name.png" by the UTC time it arrived, so that name order is time order.
/// Files not named so are not ours and are left alone.
/// </summary>
public static partial class RecentFolder
{
    public const string Name = "recent";
    public const string StampFormat = "yyyyMMdd-HHmmss-fff";
    private const int MaxNameLength = 40;

    public static string In(string dataFolder) => Path.Combine(dataFolder, Name);

    /// <summary>The file name of a picture that arrived at <paramref name="stampUtc"/>, made by <paramref name="model"/>.</summary>
    public static string FileName(DateTime stampUtc, string model) =>
        stampUtc.ToString(StampFormat, CultureInfo.InvariantCulture) + "-" + SafeName(model) + ".png";

    /// <summary>The last part of <paramref name="model"/> in lower-case letters, digits and single dashes; "picture" when nothing is left.</summary>
    public static string SafeName(string model)
    {
        var last = model[(model.LastIndexOf('/') + 1)..].ToLowerInvariant();
        var safe = NotSafe().Replace(last, "-").Trim('-');
        if (safe.Length > MaxNameLength)
            safe = safe[..MaxNameLength].TrimEnd('-');
        return safe.Length == 0 ? "picture" : safe;
    }

    /// <summary>Removes the oldest of our pictures in <paramref name="folder"/> until at most <paramref name="maxPictures"/> and <paramref name="maxBytes"/> are left; the paths removed.</summary>
    public static IReadOnlyList<string> Trim(string folder, int maxPictures, long maxBytes)
    {
        var ours = new DirectoryInfo(folder).EnumerateFiles("*.png")
            .Where(file => Ours().IsMatch(file.Name))
            .OrderBy(file => file.Name, StringComparer.Ordinal)
            .ToList();
        var bytes = ours.Sum(file => file.Length);
        var removed = new List<string>();
        foreach (var oldest in ours)
        {
            if (ours.Count - removed.Count <= maxPictures && bytes <= maxBytes)
                break;
            bytes -= oldest.Length;
            oldest.Delete();
            removed.Add(oldest.FullName);
        }
        return removed;
    }

    [GeneratedRegex("[^a-z0-9]+")]
    private static partial Regex NotSafe();

    [GeneratedRegex(@"^\d{8}-\d{6}-\d{3}-[a-z0-9-]+\.png$")]
    private static partial Regex Ours();
}
