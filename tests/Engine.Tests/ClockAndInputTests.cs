/*
 * Drives small scenes through the test harness frame by frame, and checks how the clock, taps,
 * typing and focus behave. Tests that call Input directly step a frame before they look at the
 * result. What a button did is read from the log, where the Recorder component writes its tag and
 * the argument, such as "r: clicked", so the order of lines gives the order of clicks.
 */
using System.Numerics;
using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

public class ClockAndInputTests
{
    private const string Screen = """
        { "objects": [
            { "name": "Field", "rect": [0, 0, 540, 80], "components": [ { "type": "TextField" } ] },
            { "name": "Go", "rect": [0, 100, 540, 80], "components": [ { "type": "Button",
                "onClick": [ { "object": "Rec", "component": "Recorder", "method": "Mark", "argument": "clicked" } ] } ] },
            { "name": "Rec", "components": [ { "type": "Recorder", "fields": { "tag": "r" } } ] } ] }
        """;

    [Fact]
    public void TimeScaleZeroFreezesTheScaledClockWhileFramesInputAndTapsGoOn()
    {
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.Step(10);
        var frozenAt = app.World.Clock.Seconds;

        app.World.Clock.TimeScale = 0;
        var framesBefore = app.Infos.Count(i => i == "r: frame");
        app.Step(5);
        app.Tap("Go");
        app.World.Input.PressKey(Key.Escape);
        app.Step();
        var escapeSeen = app.World.Input.KeyWentDown(Key.Escape);

        Assert.Equal(frozenAt, app.World.Clock.Seconds);
        Assert.Equal(0, app.World.Clock.DeltaSeconds);
        Assert.True(app.World.Clock.UnscaledDeltaSeconds > 0);
        // The 7 frames are the 5 stepped, 1 within Tap and 1 after the key press; the recorder
        // gets its frames although scaled time stands still.
        Assert.Equal(framesBefore + 7, app.Infos.Count(i => i == "r: frame"));
        Assert.Contains("r: clicked", app.Infos);
        Assert.True(escapeSeen);
    }

    [Fact]
    public void ATapOnAButtonThatIsNotInteractableDoesNothing()
    {
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.Get<Button>("Go").Interactable = false;

        app.Tap("Go");
        Assert.DoesNotContain("r: clicked", app.Infos);

        // The same tap now works, which shows that the first was refused because of the flag and
        // did not simply miss the button.
        app.Get<Button>("Go").Interactable = true;
        app.Tap("Go");
        Assert.Contains("r: clicked", app.Infos);
    }

    [Fact]
    public void ClickListenersRunInTheOrderAdded()
    {
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        var button = app.Get<Button>("Go");
        // The scene's own onClick entry was there first, so its line leads. The second listener
        // added here throws; that is logged as an error and does not keep the last one from
        // running.
        button.AddClickListener(() => app.World.Log.Info("second"));
        button.AddClickListener(() => throw new InvalidOperationException("third fails"));
        button.AddClickListener(() => app.World.Log.Info("fourth"));

        app.Tap("Go");

        Assert.Equal(["r: clicked", "second", "fourth"], app.Infos.Where(i => i is "r: clicked" or "second" or "fourth"));
        Assert.Contains(app.Errors, e => e.Contains("third fails", StringComparison.Ordinal));
    }

    [Fact]
    public void ATapWhereControlsOverlapLandsOnTheTopMostOneThatTakesTaps()
    {
        static string Clicks(string tag) =>
            $$"""{ "type": "Button", "onClick": [ { "object": "Rec", "component": "Recorder", "method": "Mark", "argument": "{{tag}}" } ] }""";
        // Later objects lie on top. Caption covers both buttons but is a Label, which takes no
        // taps, so Over is next in line, then Under.
        using var app = Scenes.Harness(("S", $$"""
            { "objects": [
                { "name": "Rec", "components": [ { "type": "Recorder", "fields": { "tag": "r" } } ] },
                { "name": "Under", "rect": [0, 0, 540, 300], "components": [ {{Clicks("under")}} ] },
                { "name": "Over", "rect": [100, 100, 200, 100], "components": [ {{Clicks("over")}} ] },
                { "name": "Caption", "rect": [0, 0, 540, 300], "components": [ { "type": "Label" } ] } ] }
            """));
        app.Load("S");
        // In the scene's units the centre is (100 + 200 / 2, 100 + 100 / 2) = (200, 150), which is
        // inside Under as well, so the same point reaches Under once Over is inactive.
        var overlap = app.Object("Over").ScreenRect.Centre;

        app.TapAt(overlap);
        app.Object("Over").SetActive(false);
        app.TapAt(overlap);

        Assert.Equal(["r: over", "r: under"], app.Infos.Where(i => i is "r: over" or "r: under"));
    }

    /// <summary>
    /// The emoji is two UTF-16 units, so removing a single char would leave half a surrogate pair;
    /// one backspace has to take both. Backspace in an empty field changes nothing.
    /// </summary>
    [Theory]
    [InlineData("a cat", 0, "a cat")]
    [InlineData("café", 1, "caf")]
    [InlineData("smile 😀", 1, "smile ")]
    [InlineData("", 2, "")]
    public void TypingGoesToTheFocusedFieldAndBackspaceRemovesWholeCharacters(string typed, int backspaces, string expected)
    {
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.Type("Field", typed);
        for (var i = 0; i < backspaces; i++)
            app.Press(Key.Backspace);

        Assert.Equal(expected, app.Get<TextField>("Field").Text);
    }

    /// <summary>
    /// A carriage return and line feed pair gives one space, not two. U+2028, the line separator,
    /// becomes a space as well, while the bell and escape characters vanish without one.
    /// </summary>
    [Theory]
    [InlineData("a red\ncat", "a red cat")]
    [InlineData("a red\r\ncat", "a red cat")]
    [InlineData("a\tred\rcat\u2028now", "a red cat now")]
    [InlineData("bell\u0007less\u001b", "bellless")]
    public void PastedLineBreaksAndTabsBecomeSpacesAndOtherControlCharactersGo(string pasted, string expected)
    {
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.Type("Field", pasted);

        Assert.Equal(expected, app.Get<TextField>("Field").Text);
    }

    [Fact]
    public void TypingWithoutFocusChangesNoFieldAndATapElsewhereDropsTheFocus()
    {
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.World.Input.Type("lost");
        // This step comes before the field has the focus: text held over for a later focus would
        // turn up in front of "kept".
        app.Step();
        app.Type("Field", "kept");
        // Go ends at y = 100 + 80 = 180, so a tap at y = 900 hits no control.
        app.TapAt(new Vector2(270, 900));
        app.World.Input.Type(" and more");
        app.Step();

        Assert.Equal("kept", app.Get<TextField>("Field").Text);
        Assert.Null(app.World.Controls.Focused);
    }

    [Fact]
    public void EnterInAFocusedFieldDropsTheFocusAndKeepsTheText()
    {
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.Type("Field", "kept");

        app.Press(Key.Enter);
        app.World.Input.Type(" and more");
        app.Step();

        Assert.Equal("kept", app.Get<TextField>("Field").Text);
        Assert.Null(app.World.Controls.Focused);
    }
}
