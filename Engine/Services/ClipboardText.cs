namespace Easel.Engine.Services;

/// <summary>
/// What a read of the clipboard took: <see cref="Text"/>, at most the UTF-16 units asked for, and
/// <see cref="Length"/>, how many the clipboard held in all, so that a reader can say what it left out.
/// </summary>
public readonly record struct ClipboardText(string Text, long Length)
{
    /// <summary>True when the clipboard held more than <see cref="Text"/>.</summary>
    public bool Cut => Length > Text.Length;
}
