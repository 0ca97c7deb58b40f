/*
 * Pins down how TerminalText.Safe prepares text for a terminal: control characters such as escape
 * become visible pictures, those without one and lone surrogates become U+FFFD, tabs stay, and
 * overlong text is cut with a note.
 */
using Easel.Engine.Core;

namespace Easel.Engine.Tests;

public class TerminalTextTests
{
    [Theory]
    [InlineData("a red fox", "a red fox")]
    [InlineData("tab\tkept", "tab\tkept")]
    [InlineData("\u001b]0;owned\u0007", "\u241b]0;owned\u2407")]
    [InlineData("\u001b[2Jcleared", "\u241b[2Jcleared")]
    [InlineData("line\nbreak\r", "line\u240abreak\u240d")]
    [InlineData("c1 \u009b control", "c1 \uFFFD control")]
    [InlineData("pair 🦊 kept", "pair 🦊 kept")]
    public void ControlCharactersShowAsPicturesAndNothingElseChanges(string text, string shown) =>
        Assert.Equal(shown, TerminalText.Safe(text));

    // Built in code: a lone surrogate does not survive a test case's serialization.
    [Fact]
    public void ALoneSurrogateShowsAsTheReplacementCharacter() =>
        Assert.Equal("lone \uFFFD half", TerminalText.Safe("lone " + (char)0xD800 + " half"));

    [Fact]
    public void ALongLineIsCutWithANoteAndNoHalfSurrogatePair()
    {
        // The fox takes two chars and straddles the limit, so the cut falls before it and 2 + 10 =
        // 12 characters are reported.
        var text = new string('x', TerminalText.MaxChars - 1) + "🦊" + new string('y', 10);

        var safe = TerminalText.Safe(text);

        Assert.Equal(new string('x', TerminalText.MaxChars - 1) + "… (12 more characters)", safe);
    }
}
