namespace Easel.Engine.Services;

/// <summary>The system clipboard, for text.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard in place of what it held.</summary>
    void Copy(string text);
}

/// <summary>A clipboard of this process alone, for hosts without a system one and for tests.</summary>
public sealed class KeptClipboard : IClipboard
{
    /// <summary>The text copied last; null before any copy.</summary>
    public string? Text { get; private set; }

    /// <inheritdoc />
    public void Copy(string text) => Text = text;
}
