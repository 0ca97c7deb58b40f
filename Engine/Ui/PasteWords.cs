using System.Globalization;
using Easel.Engine.Services;

namespace Easel.Engine.Ui;

/// <summary>What a person is told of a paste that brought less than the clipboard held, or nothing.</summary>
internal static class PasteWords
{
    /// <summary>
    /// The line for a paste into a field with <paramref name="room"/> units left, of which
    /// <paramref name="pasted"/> came in from what the clipboard handed over; null when all of it came.
    /// </summary>
    public static string? For(ClipboardText read, int pasted, int room, int fieldLength) => read switch
    {
        { Length: 0 } => "Nothing was pasted: the clipboard holds no text, or the program that holds it did not hand it over.",
        _ when room == 0 => Invariant($"Nothing was pasted: the field already holds {fieldLength:N0} characters, as many as it takes."),
        _ when pasted == 0 => "Nothing was pasted: the clipboard holds only control characters.",
        { Cut: true } => Invariant($"Only the first {read.Text.Length:N0} of the clipboard's {read.Length:N0} characters were pasted: a field holds at most {fieldLength:N0}."),
        _ => null,
    };

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
