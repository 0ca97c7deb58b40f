/*
 * Plays scripted keys into a focused text field and compares the text, caret and selection they
 * leave. `Focused` loads a scene with one field and taps it, `Play` turns a script into one input
 * and one frame at a time, and `Shown` draws the field's state as a string to compare. Clipboard
 * tests read and write the platform's clipboard around the script. Tests of taps and line movement
 * give the field a `Monospace` layout, so that points and lines map to text positions by plain
 * arithmetic.
 */
using System.Numerics;
using System.Text;
using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

// Editing in a focused field, as a person does it: key sequences and the text, caret and selection
// they leave. In the sequences, text outside braces is typed a character a frame and {Ctrl+Left}
// is a key with its modifiers; in the results, | is the caret and [ ] hold the selection.
public class TextEditingTests
{
    private const string Screen = """
        { "objects": [ { "name": "Field", "rect": [0, 0, 100, 40], "components": [ { "type": "TextField" } ] } ] }
        """;

    /// <summary>
    /// Ctrl+Left goes to the start of a word and Ctrl+Right to the end of one: from the end of
    /// "hello world", two lefts reach 0 and one right stops at 5, before the space. A plain arrow
    /// with a selection only collapses it to that side: with 3 to 5 selected in "hello", Left gives
    /// 3, not 2.
    /// </summary>
    [Theory]
    [InlineData("hello{Left}{Left}X", "helX|lo")]
    [InlineData("hello{Home}X{End}Y", "XhelloY|")]
    [InlineData("hello world{Home}{Right}{Shift+End}", "h[ello world|]")]
    [InlineData("hello world{Ctrl+Left}{Ctrl+Left}{Ctrl+Right}", "hello| world")]
    [InlineData("hello world{Ctrl+Left}{Shift+Ctrl+Left}", "[|hello ]world")]
    [InlineData("a, b{Ctrl+Left}{Ctrl+Left}{Ctrl+Right}", "a|, b")]
    [InlineData("hello{Shift+Left}{Shift+Left}{Left}", "hel|lo")]
    [InlineData("hello{Home}{Shift+Right}{Shift+Right}{Right}", "he|llo")]
    [InlineData("hello world{Ctrl+A}X", "X|")]
    [InlineData("hello{Shift+Home}{Backspace}", "|")]
    [InlineData("hello{Shift+Left}{Shift+Left}{Delete}", "hel|")]
    [InlineData("hello{Home}{Delete}{Right}{Backspace}", "|llo")]
    [InlineData("a red fox{Ctrl+Backspace}", "a red |")]
    [InlineData("a red fox{Home}{Ctrl+Delete}", "| red fox")]
    [InlineData("a😀b{Left}{Backspace}", "a|b")]
    [InlineData("a😀b{Home}{Right}{Delete}", "a|b")]
    [InlineData("a😀{Shift+Left}", "a[|😀]")]
    [InlineData("cafe\u0301!{Left}{Left}", "caf|e\u0301!")]
    [InlineData("cafe\u0301{Backspace}", "caf|")]
    [InlineData("{Left}{Home}{Backspace}{Delete}{Ctrl+Z}", "|")]
    public void KeysMoveTheCaretSelectAndEditWholeCharacters(string keys, string expected)
    {
        using var app = Focused();
        Play(app, keys);

        Assert.Equal(expected, Shown(app.Get<TextField>("Field")));
    }

    /// <summary>
    /// Typing is undone by the word with the space after it, so "a red fox" goes back to "a red ".
    /// Consecutive deletes count as one step, and undo restores the selection too. Typing after an
    /// undo drops what could be redone, so Ctrl+Y then leaves "X" alone.
    /// </summary>
    [Theory]
    [InlineData("a red fox{Ctrl+Z}", "a red |")]
    [InlineData("a red fox{Ctrl+Z}{Ctrl+Z}{Ctrl+Z}{Ctrl+Z}", "|")]
    [InlineData("a red fox{Ctrl+Z}{Ctrl+Z}{Ctrl+Shift+Z}", "a red |")]
    [InlineData("a red fox{Ctrl+Z}{Ctrl+Y}", "a red fox|")]
    [InlineData("hello{Ctrl+A}X{Ctrl+Z}", "[hello|]")]
    [InlineData("hello{Backspace}{Backspace}{Ctrl+Z}", "hello|")]
    [InlineData("hello{Home}{Delete}{Delete}{Ctrl+Z}", "|hello")]
    [InlineData("abc{Left}X{Ctrl+Z}", "ab|c")]
    [InlineData("red fox{Ctrl+Left}{Shift+End}{Ctrl+X}{Home}{Ctrl+V}", "fox|red ")]
    [InlineData("red fox{Ctrl+Left}{Shift+End}{Ctrl+X}{Ctrl+Z}", "red [fox|]")]
    [InlineData("red fox{Ctrl+Z}{Ctrl+Z}X{Ctrl+Y}", "X|")]
    public void UndoTakesBackAWordOrARunOfDeletesAtATimeAndRedoBringsItBack(string keys, string expected)
    {
        using var app = Focused();
        Play(app, keys);

        Assert.Equal(expected, Shown(app.Get<TextField>("Field")));
    }

    /// <summary>
    /// A CR LF pair becomes one space, as does a tab, and the bell character is dropped. An empty
    /// clipboard must leave the selected text and its selection as they were.
    /// </summary>
    [Theory]
    [InlineData("a red\r\nfox\tat\u0007 dusk", "a red fox at dusk|")]
    [InlineData("", "[typed|]")]
    public void PasteTakesTheClipboardAsOneLineInPlaceOfTheSelection(string clipboard, string expected)
    {
        using var app = Focused();
        app.World.Platform.Clipboard.Write(clipboard);
        Play(app, "typed{Ctrl+A}{Ctrl+V}");

        Assert.Equal(expected, Shown(app.Get<TextField>("Field")));
    }

    [Fact]
    public void CopyPutsExactlyTheSelectionOnTheClipboardAndCutTakesItOut()
    {
        using var app = Focused();
        // Ctrl+Left puts the caret at 5, before "fox". The first Shift+Left takes the space, the
        // second both halves of the emoji, so the selection runs from 2 to 5.
        Play(app, "a 😀 fox{Ctrl+Left}{Shift+Left}{Shift+Left}{Ctrl+C}");
        Assert.Equal("😀 ", app.World.Platform.Clipboard.Read(100).Text);
        Assert.Equal("a [|😀 ]fox", Shown(app.Get<TextField>("Field")));

        Play(app, "{Ctrl+X}");
        Assert.Equal("a |fox", Shown(app.Get<TextField>("Field")));
        Assert.Equal("😀 ", app.World.Platform.Clipboard.Read(100).Text);
    }

    [Fact]
    public void AMaskedFieldNeitherCopiesNorCutsItsSecret()
    {
        using var app = Focused();
        app.Get<TextField>("Field").Masked = true;
        app.World.Platform.Clipboard.Write("before");
        Play(app, "hf_secret{Ctrl+A}{Ctrl+C}{Ctrl+X}");

        Assert.Equal("before", app.World.Platform.Clipboard.Read(100).Text);
        // Cut must leave the text too: removing it without copying it would lose it.
        Assert.Equal("hf_secret", app.Get<TextField>("Field").Text);
    }

    [Fact]
    public void TextSetByTheAppCannotBeUndoneBackToWhatWasTyped()
    {
        using var app = Focused();
        Play(app, "hf_secret");
        // Setting the text from code has to clear the undo history, or Ctrl+Z would bring a
        // cleared secret back into view.
        app.Get<TextField>("Field").Text = "";
        Play(app, "{Ctrl+Z}{Ctrl+Z}");

        Assert.Equal("", app.Get<TextField>("Field").Text);
    }

    [Fact]
    public void PastingStopsAtTheFieldsLengthBetweenWholeCharacters()
    {
        using var app = Focused();
        Play(app, "ab");
        // The 2 typed characters and MaxLength - 3 pasted ones leave one place free. An emoji
        // needs two, so it is left out whole and the text ends one short of the limit.
        app.World.Platform.Clipboard.Write(new string('x', TextField.MaxLength - 3) + "😀😀");
        Play(app, "{Ctrl+V}");

        var text = app.Get<TextField>("Field").Text;
        Assert.Equal(TextField.MaxLength - 1, text.Length);
        Assert.EndsWith("x", text, StringComparison.Ordinal);
    }

    [Fact]
    public void TypingOverASelectionInAFullFieldReplacesItUpToTheLength()
    {
        using var app = Focused();
        var field = app.Get<TextField>("Field");
        field.Text = new string('x', TextField.MaxLength);
        // The field is full, so room comes only from the two selected characters: "y" replaces
        // both, "z" takes the place left over, and "w" is dropped.
        Play(app, "{Shift+Left}{Shift+Left}yzw");

        // The selection's room is the room there is: two typed characters fit, the third does not.
        Assert.Equal(TextField.MaxLength, field.Text.Length);
        Assert.EndsWith("xyz", field.Text, StringComparison.Ordinal);
    }

    // Sizes rather than texts, so that the cases stay readable: "x" times the count, then the tail.
    public static TheoryData<int, int, string, int, string?> PastesThatSaySo => new()
    {
        { 0, 3_000_000, "", TextField.MaxLength, "Only the first 2,000,000 of the clipboard's 3,000,000 characters were pasted: a field holds at most 2,000,000." },
        { 1_500_000, 1_000_000, "", TextField.MaxLength, "Only the first 500,000 of the clipboard's 1,000,000 characters were pasted: a field holds at most 2,000,000." },
        { TextField.MaxLength, 0, "abc", TextField.MaxLength, "Nothing was pasted: the field already holds 2,000,000 characters, as many as it takes." },
        { 2, 0, "", 2, "Nothing was pasted: the clipboard holds no text, or the program that holds it did not hand it over." },
        { 2, 0, "\u0007\u001b", 2, "Nothing was pasted: the clipboard holds only control characters." },
        { 2, 0, "a red fox", 11, null },
        { 2, TextField.MaxLength - 2, "", TextField.MaxLength, null },
    };

    /// <summary>
    /// The cases give the characters already in the field, those copied, a tail, the length
    /// afterwards and the expected message. With 1,500,000 present, 500,000 of the 1,000,000 copied
    /// fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(PastesThatSaySo))]
    public void APasteThatBringsLessThanTheClipboardHeldSaysWhatItKept(int typed, int copied, string tail, int kept, string? said)
    {
        using var app = Focused();
        // Set directly, because `Play` would step a frame for each character.
        app.Get<TextField>("Field").Text = new string('t', typed);
        app.World.Platform.Clipboard.Write(new string('x', copied) + tail);
        Play(app, "{Ctrl+V}");

        Assert.Equal(kept, app.Get<TextField>("Field").Text.Length);
        // The message arrives as a logged error; a null case demands that nothing was logged.
        Assert.Equal(said is null ? [] : [said], app.Errors);
    }

    [Fact]
    public void TapsAndDragsPlaceTheCaretAndSelectWhereTheLayoutSays()
    {
        using var app = Focused();
        var field = app.Get<TextField>("Field");
        // Ten characters a line keep all nine on the first. The tap at x = 21 rounds to 2, the
        // drag to 49 gives 5 and the Shift tap at 90 gives 9; position 2 stays the fixed end of
        // the selection throughout.
        field.Layout = new Monospace(field, 10);
        Play(app, "a red fox");

        app.TapAt(new Vector2(21, 10));
        Assert.Equal("a |red fox", Shown(field));
        app.World.Input.Drag(new Vector2(49, 10));
        app.Step();
        Assert.Equal("a [red|] fox", Shown(field));
        app.World.Input.Tap(new Vector2(90, 10), KeyModifiers.Shift);
        app.Step();
        Assert.Equal("a [red fox|]", Shown(field));
    }

    [Fact]
    public void UpAndDownMoveBetweenLinesAndGoOnToComponentsPastTheFirstOrLast()
    {
        using var app = Focused();
        var field = app.Get<TextField>("Field");
        // Four a line gives "abcd", "efgh" and "ij". The caret starts at 9, the second column of
        // the last line, so Up visits 5 and 1, then finds no line; Down goes back through 5 and 9.
        field.Layout = new Monospace(field, 4);
        Play(app, "abcdefghij{Left}");
        var seen = new List<string>();
        foreach (var key in new[] { Key.Up, Key.Up, Key.Up, Key.Down, Key.Down, Key.Down })
        {
            app.Press(key);
            // A key the field uses is no longer in `KeysDown` after the frame; one that it had no
            // line for still is, for other components to read.
            seen.Add(Shown(field) + (app.World.Input.KeysDown.Contains(key) ? " passed on" : ""));
        }

        Assert.Equal(["abcde|fghij", "a|bcdefghij", "a|bcdefghij passed on", "abcde|fghij", "abcdefghi|j", "abcdefghi|j passed on"], seen);
    }

    /// <summary>
    /// The tap gives the field the focus that key input needs. The caller owns the harness and has
    /// to dispose it.
    /// </summary>
    private static AppHarness Focused()
    {
        var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.Tap("Field");
        return app;
    }

    /// <summary>
    /// Each stroke or character gets its own frame, so that one is handled before the next arrives.
    /// A brace always opens a key name, so a script cannot type one, and a brace left open throws.
    /// </summary>
    private static void Play(AppHarness app, string keys)
    {
        for (var i = 0; i < keys.Length;)
        {
            if (keys[i] == '{')
            {
                var end = keys.IndexOf('}', i);
                app.World.Input.PressKey(Stroke(keys[(i + 1)..end]));
                i = end + 1;
            }
            else
            {
                var length = CharacterLength(keys, i);
                app.World.Input.Type(keys.Substring(i, length));
                i += length;
            }
            app.Step();
        }
    }

    // One typed character: a surrogate pair or a letter with its accents comes in one go.
    private static int CharacterLength(string text, int at) =>
        System.Globalization.StringInfo.GetNextTextElementLength(text.AsSpan(at, text.IndexOf('{', at) is var brace and >= 0 ? brace - at : text.Length - at));

    /// <summary>
    /// The last part is the key and those before it are modifiers in whatever order:
    /// "Shift+Ctrl+Left" is Left with both. An unknown modifier or key name throws, so a misspelt
    /// script fails rather than testing something else.
    /// </summary>
    private static KeyStroke Stroke(string name)
    {
        var parts = name.Split('+');
        var modifiers = KeyModifiers.None;
        foreach (var part in parts[..^1])
            modifiers |= part switch { "Ctrl" => KeyModifiers.Control, "Shift" => KeyModifiers.Shift, "Alt" => KeyModifiers.Alt, _ => throw new ArgumentException(part) };
        return new KeyStroke(Enum.Parse<Key>(parts[^1]), modifiers);
    }

    private static string Shown(TextField field)
    {
        var shown = new StringBuilder();
        // Runs one past the last character, since the caret and the end of a selection can stand
        // there.
        for (var i = 0; i <= field.Text.Length; i++)
        {
            var selecting = field.SelectionStart < field.SelectionEnd;
            if (selecting && i == field.SelectionEnd)
                shown.Append(field.Caret == i ? "|]" : "]");
            // Written before the caret, and the closing bracket after it, so the caret always
            // shows inside the selection: 3 to 5 of "hello" gives "hel[|lo]" or "hel[lo|]".
            if (selecting && i == field.SelectionStart)
                shown.Append('[');
            // At the selection's end the caret has already been written with the bracket.
            if (field.Caret == i && !(selecting && i == field.SelectionEnd))
                shown.Append('|');
            if (i < field.Text.Length)
                shown.Append(field.Text[i]);
        }
        return shown.ToString();
    }

    // Lines of a fixed number of characters, each 10 units wide, 20 high, from the field's corner.
    private sealed class Monospace(TextField field, int perLine) : ITextLayout
    {
        /// <summary>
        /// Rounds to the nearest gap between characters: x = 49 gives 4.9 and so column 5. A point
        /// past the line's right edge stops at its end, and the result is kept within the text.
        /// </summary>
        public int IndexAt(Vector2 point)
        {
            var line = (int)(point.Y / 20);
            var column = (int)MathF.Round(point.X / 10);
            return Math.Clamp(line * perLine + Math.Min(column, perLine), 0, field.Text.Length);
        }

        /// <summary>
        /// Keeps the column while changing line. Null tells the field that there is no such line,
        /// which is when it passes the key on.
        /// </summary>
        public int? LineStep(int index, int lines)
        {
            var line = index / perLine + lines;
            if (line < 0 || line > field.Text.Length / perLine)
                return null;
            // A shorter last line stops at the text's end: with 10 characters, 4 a line, index 7
            // down gives 11, cut to 10.
            return Math.Min(line * perLine + index % perLine, field.Text.Length);
        }
    }
}
