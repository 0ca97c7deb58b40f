/*
 * Checks how `TerminalText.Safe` makes text harmless to print: control characters become visible
 * signs, and overlong text is cut with a count of what was left out.
 */
using Easel.Engine.Core;

namespace Easel.Engine.Tests;

public class TerminalTextTests
{
    /// <summary>
    /// Low control codes map to the picture at U+2400 plus the code, so 0x1B gives U+241B, but tab
    /// stays. U+009B has no picture and becomes U+FFFD. Direction overrides are spelled out, while
    /// their neighbours U+2029 and U+206A pass.
    /// </summary>
    [Theory]
    [InlineData("a red fox", "a red fox")]
    [InlineData("tab\tkept", "tab\tkept")]
    [InlineData("\u001b]0;owned\u0007", "\u241b]0;owned\u2407")]
    [InlineData("\u001b[2Jcleared", "\u241b[2Jcleared")]
    [InlineData("line\nbreak\r", "line\u240abreak\u240d")]
    [InlineData("c1 \u009b control", "c1 \uFFFD control")]
    [InlineData("pair 🦊 kept", "pair 🦊 kept")]
    [InlineData("invoice_\u202Efdp.exe", "invoice_<U+202E>fdp.exe")]
    [InlineData("\u202A\u202B\u202C\u202D \u2066\u2067\u2068\u2069", "<U+202A><U+202B><U+202C><U+202D> <U+2066><U+2067><U+2068><U+2069>")]
    [InlineData("\u2029\u206A kept: עברית \u200F", "\u2029\u206A kept: עברית \u200F")]
    public void ControlCharactersShowAsPicturesAndNothingElseChanges(string text, string shown) =>
        Assert.Equal(shown, TerminalText.Safe(text));

    // Built in code: a lone surrogate does not survive a test case's serialization.
    [Fact]
    public void ALoneSurrogateShowsAsTheReplacementCharacter() =>
        Assert.Equal("lone \uFFFD half", TerminalText.Safe("lone " + (char)0xD800 + " half"));

    [Fact]
    public void ALongLineIsCutWithANoteAndNoHalfSurrogatePair()
    {
        // The fox takes two chars and straddles the limit, so the cut falls before it: 2 + 10 = 12
        // left out.
        var text = new string('x', TerminalText.MaxChars - 1) + "🦊" + new string('y', 10);

        var safe = TerminalText.Safe(text);

        Assert.Equal(new string('x', TerminalText.MaxChars - 1) + "… (12 more characters)", safe);
    }
}
