namespace Easel.Engine.Services;

/// <summary>The system clipboard's text. Main thread only.</summary>
public interface IClipboard
{
    /// <summary>
    /// The clipboard's text, at most <paramref name="maxChars"/> UTF-16 units of it (cut between
    /// whole characters), with the length of all it holds; empty, of length 0, when it holds no text
    /// or its owner did not hand any over.
    /// </summary>
    ClipboardText Read(int maxChars);

    /// <summary>Puts <paramref name="text"/> on the clipboard.</summary>
    void Write(string text);
}

/// <summary>A clipboard of the app's own, for hosts without a system one (and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    /// <summary>The text written last; empty before any.</summary>
    public string Text => text;

    /// <inheritdoc />
    public ClipboardText Read(int maxChars)
    {
        if (text.Length <= maxChars)
            return new(text, text.Length);
        var length = Math.Max(0, maxChars);
        return new(text[..(length > 0 && char.IsHighSurrogate(text[length - 1]) ? length - 1 : length)], text.Length);
    }

    /// <inheritdoc />
    public void Write(string text) => this.text = text;
}
