using Easel.Engine.Services;

namespace Easel.Testing;

/// <summary>A gallery that keeps what it is given; it can be told to decline or to report failure.</summary>
public sealed class FakeGallery : IGallery
{
    /// <summary>One save as the gallery received it.</summary>
    public sealed record Saved(byte[] Bytes, string Album, string FileName);

    private readonly List<Saved> saves = [];

    /// <summary>When true the permission is refused: nothing is kept and no callback runs.</summary>
    public bool Declines { get; set; }

    /// <summary>When true the callback reports failure.</summary>
    public bool Fails { get; set; }

    /// <summary>The saves received, in order.</summary>
    public IReadOnlyList<Saved> Saves => saves;

    /// <inheritdoc />
    public GalleryPermission Save(byte[] imageBytes, string album, string fileName, Action<bool, string> onSaved)
    {
        if (Declines)
            return GalleryPermission.Denied;
        saves.Add(new Saved(imageBytes, album, fileName));
        onSaved(!Fails, Fails ? "" : $"/gallery/{album}/{fileName}");
        return GalleryPermission.Granted;
    }
}

/// <summary>Keeps the URLs it was asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = [];

    /// <summary>The URLs, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>Schemes this opener says it has no handler for (it still records them when asked).</summary>
    public HashSet<string> UnsupportedSchemes { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <inheritdoc />
    public void Open(string url) => opened.Add(url);

    /// <inheritdoc />
    public bool CanOpen(string url) => !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !UnsupportedSchemes.Contains(uri.Scheme);
}

/// <summary>A trash that keeps the paths it took and takes each file out of its folder, holding its bytes to put back; it can be told to refuse.</summary>
public sealed class FakeTrash : ITrash
{
    private readonly List<string> moved = [];
    // What each moved file held, to put back.
    private readonly Dictionary<string, byte[]> held = [];

    /// <summary>When set, every move is refused with this reason.</summary>
    public string? Refusal { get; set; }

    /// <summary>The paths moved, in order.</summary>
    public IReadOnlyList<string> Moved => moved;

    /// <inheritdoc />
    public string? MoveToTrash(string path)
    {
        if (Refusal is not null)
            return Refusal;
        held[path] = File.ReadAllBytes(path);
        File.Delete(path);
        moved.Add(path);
        return null;
    }

    /// <inheritdoc />
    public string? PutBack(string path)
    {
        if (!held.Remove(path, out var bytes))
            return "It is not in the trash.";
        if (File.Exists(path))
        {
            held[path] = bytes;
            return "Something else is there now.";
        }
        File.WriteAllBytes(path, bytes);
        return null;
    }
}

/// <summary>Counts quit requests.</summary>
public sealed class RecordingAppLifetime : IAppLifetime
{
    /// <summary>How many times quitting was asked for.</summary>
    public int QuitCount { get; private set; }

    /// <inheritdoc />
    public void Quit() => QuitCount++;
}

/// <summary>The real advertising stand-in, <see cref="Adverts"/>, with a record of every call made to it.</summary>
public sealed class RecordingAdverts : IAdverts
{
    private readonly Adverts adverts = new();
    private readonly List<string> calls = [];

    /// <summary>Every call, in order, as a short text ("initialise", "create ad-unit Top", "load ad-unit", "destroy ad-unit").</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <inheritdoc />
    public IReadOnlyList<BannerView> Views => adverts.Views;

    /// <inheritdoc />
    public void Initialise(Action<AdvertsStatus> onComplete)
    {
        calls.Add("initialise");
        adverts.Initialise(onComplete);
    }

    /// <inheritdoc />
    public BannerView CreateBanner(string adUnitId, BannerPosition position)
    {
        calls.Add($"create {adUnitId} {position}");
        return adverts.CreateBanner(adUnitId, position);
    }

    /// <inheritdoc />
    public void Load(BannerView view, AdRequest request)
    {
        calls.Add($"load {view.AdUnitId}");
        adverts.Load(view, request);
    }

    /// <inheritdoc />
    public void Destroy(BannerView view)
    {
        calls.Add($"destroy {view.AdUnitId}");
        adverts.Destroy(view);
    }
}
