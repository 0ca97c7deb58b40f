/*
 * Drives an app without a window by key strokes and checks where the focus lands, which buttons
 * are tapped and which keys are left for the components. Apart from the Escape test, which builds
 * its own scene, the tests start from Open, which loads Screen. Its buttons report to one
 * Recorder, so a tap ends as a line in the app's Infos, and Marks picks those lines out. A key
 * given to the input directly is followed by a Step before anything is asserted.
 */
using System.Numerics;
using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

// The keyboard's focus and what the keys do with it: Tab in reading order, the arrows between
// controls and the host's own buttons, Enter and Space on buttons, Enter in a field, and the
// screen's own keys (Escape among them, which cancels what waits before it pauses).
public class FocusAndKeysTests
{
    /// <summary>
    /// Builds the JSON of a button whose click calls Mark on the Recorder of the object Rec. The
    /// tag comes back in the log behind that recorder's own tag, so Tapping("go") is seen as "r:
    /// go". With two dollar signs the single braces are plain JSON and only doubled ones are filled
    /// in.
    /// </summary>
    private static string Tapping(string tag, string fields = "{}") =>
        $$"""{ "type": "Button", "fields": {{fields}}, "onClick": [ { "object": "Rec", "component": "Recorder", "method": "Mark", "argument": "{{tag}}" } ] }""";

    /// <summary>
    /// Six controls can be reached: BackButton, Corner, Prompt, Negative, Go and SaveButton. Corner
    /// is listed before BackButton, so visiting in list order would show as a failure. Off is not
    /// interactable, Hidden is inactive, and Covered lies wholly within Cover, which comes later
    /// and takes no taps itself. Moving a rectangle changes the orders the tests expect.
    /// </summary>
    private static readonly string Screen = $$"""
        { "objects": [
            { "name": "Rec", "components": [ { "type": "Recorder", "fields": { "tag": "r" } } ] },
            { "name": "Corner", "rect": [460, 2, 80, 40], "components": [ {{Tapping("corner")}} ] },
            { "name": "BackButton", "rect": [0, 0, 80, 40], "components": [ {{Tapping("back")}} ] },
            { "name": "Prompt", "rect": [0, 100, 540, 60], "components": [ { "type": "TextField" } ] },
            { "name": "Negative", "rect": [0, 170, 540, 60], "components": [ { "type": "TextField" } ] },
            { "name": "Go", "rect": [0, 240, 260, 60], "components": [ {{Tapping("go", """{ "MainAction": true }""")}} ] },
            { "name": "SaveButton", "rect": [280, 240, 260, 60], "components": [ {{Tapping("save")}} ] },
            { "name": "Off", "rect": [0, 320, 260, 60], "components": [ { "type": "Button", "fields": { "Interactable": false } } ] },
            { "name": "Hidden", "rect": [280, 320, 260, 60], "active": false, "components": [ {{Tapping("hidden")}} ] },
            { "name": "Covered", "rect": [0, 400, 100, 40], "components": [ {{Tapping("covered")}} ] },
            { "name": "Cover", "rect": [0, 380, 540, 100], "components": [ { "type": "Button", "fields": { "Interactable": false } } ] } ] }
        """;

    [Fact]
    public void TabAndShiftTabVisitTheReachableControlsInReadingOrderAndWrapAround()
    {
        using var app = Open();
        var seen = new List<string?>();
        // Six controls take six Tabs, so the seventh wraps to BackButton. The first Shift+Tab
        // wraps the other way, to SaveButton, and two more reach Go and Negative.
        foreach (var stroke in Enumerable.Repeat(new KeyStroke(Key.Tab), 7).Concat(Enumerable.Repeat(new KeyStroke(Key.Tab, KeyModifiers.Shift), 3)))
        {
            app.World.Input.PressKey(stroke);
            app.Step();
            seen.Add(app.World.Controls.Focused?.Object.Name);
        }

        Assert.Equal(["BackButton", "Corner", "Prompt", "Negative", "Go", "SaveButton", "BackButton", "SaveButton", "Go", "Negative"], seen);
        // The focus uses Tab up, so components that read KeysDown do not see it.
        Assert.DoesNotContain(Key.Tab, app.World.Input.KeysDown);
    }

    [Fact]
    public void EnterInAFieldTapsTheMainActionAndTheFieldKeepsTheFocus()
    {
        using var app = Open();
        app.Type("Negative", "blurry");
        app.Press(Key.Enter);

        // Only Go sets MainAction, so the mark shows that Enter found it by that field and not by
        // its place after Negative.
        Assert.Equal(["r: go"], Marks(app));
        Assert.True(app.Get<TextField>("Negative").IsFocused);
        Assert.Equal("blurry", app.Get<TextField>("Negative").Text);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpaceTapsTheFocusedButton(Key key)
    {
        using var app = Open();
        // The first Tab lands on BackButton, so the sixth lands on SaveButton. It is not the main
        // action, so its mark tells a tap on the focused button from a tap on Go.
        foreach (var _ in Enumerable.Range(0, 6))
            app.Press(Key.Tab);
        app.Press(key);

        Assert.Equal(["r: save"], Marks(app));
        Assert.True(app.Get<Button>("SaveButton").IsFocused);
    }

    /// <summary>
    /// Key.Back and Key.Backspace are different keys: the first taps BackButton even from within a
    /// field, the second only edits. Enter without a focus taps nothing, although the screen has a
    /// main action. A null mark means that no button may be tapped.
    /// </summary>
    [Theory]
    [InlineData("Prompt", Key.S, KeyModifiers.Control, "r: save")]
    [InlineData("Prompt", Key.Left, KeyModifiers.Alt, "r: back")]
    [InlineData(null, Key.Left, KeyModifiers.Alt, "r: back")]
    [InlineData("Prompt", Key.Back, KeyModifiers.None, "r: back")]
    [InlineData(null, Key.Back, KeyModifiers.None, "r: back")]
    [InlineData(null, Key.Backspace, KeyModifiers.None, null)]
    [InlineData("Prompt", Key.Backspace, KeyModifiers.None, null)]
    [InlineData(null, Key.Enter, KeyModifiers.None, null)]
    public void TheScreensKeysTapItsSaveAndBackButtons(string? focused, Key key, KeyModifiers modifiers, string? mark)
    {
        using var app = Open();
        if (focused is not null)
            app.Type(focused, "abc");
        app.World.Input.PressKey(new KeyStroke(key, modifiers));
        app.Step();

        Assert.Equal(mark is null ? [] : [mark], Marks(app));
        // Backspace alone may change the field, taking "abc" to "ab". The other keys act on the
        // screen and must leave no trace in the text, Alt+Left and Ctrl+S included.
        if (focused is not null)
            Assert.Equal(key == Key.Backspace ? "ab" : "abc", app.Get<TextField>(focused).Text);
    }

    [Fact]
    public void BackspaceAfterATapOnAButtonGoesNowhereHeldOrNotAndControlQQuits()
    {
        using var app = Open();
        app.Type("Prompt", "a fox");
        // The tap takes the keyboard away from Prompt, so the Backspaces that follow, one pressed
        // and one repeated as by a held key, neither shorten "a fox" nor tap BackButton.
        app.Tap("Go");
        app.Press(Key.Backspace);
        app.World.Input.PressKey(new KeyStroke(Key.Backspace, Repeat: true));
        app.Step();
        app.World.Input.PressKey(new KeyStroke(Key.Q, KeyModifiers.Control));
        app.Step();

        Assert.Equal(["r: go"], Marks(app));
        Assert.Equal("a fox", app.Get<TextField>("Prompt").Text);
        Assert.Equal(1, app.App.QuitCount);
    }

    [Fact]
    public void TheHostsButtonsJoinTheFocusOrderByTheirPlaceAndTheFocusGoesBackWhenTheyGo()
    {
        using var app = Open();
        var taps = 0;
        var offered = true;
        // The offer is a function and not a list, so changing the flag is enough to add or
        // withdraw the card. Its top, at 200, lies between those of Negative (170) and Go (240),
        // which puts it between them in the Tab order.
        app.World.Controls.Offer(() => offered ? [new HostButton("card", new LayoutRect(200, 200, 100, 30), () => taps++)] : []);
        app.Type("Negative", "blur");

        app.Press(Key.Tab);
        Assert.Equal("card", app.World.Controls.FocusedHostButton);
        Assert.Null(app.World.Controls.Focused);
        app.Press(Key.Enter);
        app.Press(Key.Space);
        Assert.Equal(2, taps);
        // Enter went to the card alone: had it also reached the main action, there would be an "r:
        // go" here.
        Assert.Empty(Marks(app));

        // The card goes (its wait ended): the field that had the focus has it again.
        offered = false;
        // One frame without the card is enough to return the focus. The text typed next proves it,
        // since "blur" can only become "blurry" if Negative receives the keys.
        app.Step();
        Assert.Null(app.World.Controls.FocusedHostButton);
        app.World.Input.Type("ry");
        app.Step();
        Assert.Equal("blurry", app.Get<TextField>("Negative").Text);

        // Back again, the arrows go from the card to the controls about it, and Tab on in reading order.
        offered = true;
        app.Press(Key.Tab);
        // Both Go and SaveButton lie below the card. Go is the nearer: the card's centre is at x
        // 250, Go's at 130 and SaveButton's at 410.
        app.Press(Key.Down);
        Assert.Equal("Go", app.World.Controls.Focused?.Object.Name);
        app.Press(Key.Up);
        Assert.Equal("card", app.World.Controls.FocusedHostButton);
        app.Press(Key.Tab);
        Assert.Equal("Go", app.World.Controls.Focused?.Object.Name);
    }

    [Fact]
    public async Task EscapeCancelsEveryWaitOfTheScreenAndReachesTheComponentsOnlyWhenNothingWaits()
    {
        // A peer that never answers, so that only the app can end the request.
        using var peer = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which is read back from LocalEndpoint for the
        // address.
        peer.Start();
        using var app = Scenes.Harness(("S", """
            { "objects": [
                { "name": "Prompt", "rect": [0, 100, 540, 60], "components": [ { "type": "TextField" } ] },
                { "name": "Sender", "components": [ { "type": "Fetcher" } ] },
                { "name": "Holder", "components": [ { "type": "PictureFiller" } ] } ] }
            """));
        app.Load("S");
        app.Step();
        app.Get<Fetcher>("Sender").Fetch($"http://127.0.0.1:{((System.Net.IPEndPoint)peer.LocalEndpoint).Port}/slow", "sent");
        app.Get<PictureFiller>("Holder").FillLater();
        // Accepting the connection makes sure that the request is really under way before Escape
        // is pressed. The time limit turns a request that never connects into a failure instead of
        // a hang.
        using var connection = await peer.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(10));
        app.Type("Prompt", "a fox");
        // One wait is the request and the other the picture filling. Without this check the empty
        // list after Escape would prove nothing.
        Assert.Equal(2, app.World.Steps.Waiting.Count());

        app.Press(Key.Escape);
        Assert.Empty(app.World.Steps.Waiting);
        // An Escape that cancelled something is used up, so no component can take the same press
        // as its own, and the field's text stays as it was.
        Assert.DoesNotContain(Key.Escape, app.World.Input.KeysDown);
        Assert.Equal(2, app.Infos.Count(line => line.StartsWith("Cancelled: ", StringComparison.Ordinal)));
        Assert.Contains("sent: disposed", app.Infos);
        Assert.Equal("a fox", app.Get<TextField>("Prompt").Text);

        // With nothing left to cancel, the key reaches KeysDown and the number of cancellations
        // stays at two.
        app.Press(Key.Escape);
        Assert.Contains(Key.Escape, app.World.Input.KeysDown);
        Assert.Equal(2, app.Infos.Count(line => line.StartsWith("Cancelled: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheArrowsMoveTheFocusOnlyOnceTheKeyboardHoldsIt()
    {
        using var app = Open();
        // The point lies below every control, the lowest of which ends at y 480, so nothing gains
        // the focus and Down is left to the components.
        app.TapAt(new Vector2(270, 900));
        app.Press(Key.Down);
        Assert.Null(app.World.Controls.Focused);
        Assert.Contains(Key.Down, app.World.Input.KeysDown);

        var seen = new List<string?>();
        foreach (var key in new[] { Key.Tab, Key.Right, Key.Right, Key.Left, Key.Down })
        {
            app.World.Input.PressKey(key);
            app.Step();
            seen.Add(app.World.Controls.Focused?.Object.Name);
        }
        // The second Right finds nothing beyond Corner and leaves the focus there: the arrows do
        // not wrap as Tab does.
        Assert.Equal(["BackButton", "Corner", "Corner", "BackButton", "Prompt"], seen);
        // In a field the arrows edit, and Tab moves on.
        app.Press(Key.Tab);
        app.Press(Key.Down);
        app.Press(Key.Up);
        Assert.Equal("Negative", app.World.Controls.Focused?.Object.Name);
    }

    /// <summary>
    /// Loads Screen and runs one frame before handing the app over. No control has the focus yet,
    /// which the Tab counts rely on. The caller disposes the app.
    /// </summary>
    private static AppHarness Open()
    {
        var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.Step();
        return app;
    }

    /// <summary>
    /// The Recorder also logs its own creation, set-up and frames under the same "r: " prefix.
    /// Those three are dropped, so what is left is the taps in the order they happened.
    /// </summary>
    private static List<string> Marks(AppHarness app) => [.. app.Infos.Where(i => i.StartsWith("r: ", StringComparison.Ordinal) && i is not ("r: frame" or "r: set-up" or "r: created"))];
}
