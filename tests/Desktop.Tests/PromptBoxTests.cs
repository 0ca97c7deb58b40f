using System.Net;
using System.Numerics;
using Easel.LocalServices.ModelHub;
using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>The prompt box of a model screen in a real window: caret, selection, the X clipboard, wrapping, and Enter.</summary>
[Collection(WindowCollection.Name)]
public sealed class PromptBoxTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";
    private const string Token = "hf_RightTokenRightTokenRightToken1234";

    private static readonly (int X, int Y, int Width, int Height) Field = ScenePoints.Rect(Screen, "PromptInputField");
    private static readonly Vector2 Middle = ScenePoints.Centre(Screen, "PromptInputField");

    [ClipboardWindowFact]
    public void KeysAndTheMouseMoveTheCaretAndSelectAndCopyTakesExactlyTheSelection()
    {
        using var run = AppWindow.Start(display, output, null, "--scene", Screen);
        var person = run.Person;
        person.Click(run.Window, Middle);
        person.Type("a red fox in snow");

        foreach (var key in new[] { "Home", "ctrl+Right", "Right", "shift+ctrl+Right", "ctrl+c" })
            person.Key(key);
        WaitForClipboard(run, "red");
        // Typing replaces the selection; Shift+End selects from the caret to the end.
        person.Type("grey");
        person.Key("shift+End");
        person.Key("ctrl+c");
        WaitForClipboard(run, " fox in snow");
        // A drag from past the end of the text back to its start selects all of it.
        person.Drag(run.Window, new Vector2(Field.X + Field.Width - 8, Middle.Y), new Vector2(Field.X + 2, Middle.Y));
        person.Key("ctrl+c");
        WaitForClipboard(run, "a grey fox in snow");
        // A click puts the caret where it lands: before the first letter.
        person.Click(run.Window, new Vector2(Field.X + 8, Middle.Y));
        person.Type("X");
        person.Key("ctrl+a");
        person.Key("ctrl+c");
        WaitForClipboard(run, "Xa grey fox in snow");
    }

    [ClipboardWindowFact]
    public async Task CutEmptiesTheBoxAndPasteBringsThePromptBackForEnterToSend()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        using var run = AppWindow.Start(display, output, Hub(hub), "--scene", Screen);
        var (app, person, window) = (run.App, run.Person, run.Window);
        person.Click(window, Middle);
        person.Type("a lighthouse at dusk");
        run.WaitFor(() => InkIn(person, window, app) > 100, "the typed prompt");

        person.Key("ctrl+a");
        person.Key("ctrl+x");
        WaitForClipboard(run, "a lighthouse at dusk");
        run.WaitFor(() => InkIn(person, window, app) == 0, "the box emptied by the cut");
        person.Key("ctrl+v");
        person.Key("Return");

        run.WaitFor(() => hub.Requests.Count > 0, "the request");
        Assert.Equal("a lighthouse at dusk", Prompt(Assert.Single(hub.Requests).BodyText));
    }

    [ClipboardWindowFact]
    public async Task ALongPromptWrapsInsideItsBoxWhichFollowsTheCaretAndGoesOutAsOneLine()
    {
        var prompt = string.Concat(Enumerable.Repeat("mist ", 398)) + new string('█', 10);
        Assert.Equal(2000, prompt.Length);
        await using var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        using var run = AppWindow.Start(display, output, Hub(hub), "--scene", Screen);
        var (app, person, window) = (run.App, run.Person, run.Window);
        person.Click(window, Middle);
        using (XClipboard.Offer(display.Name, prompt))
            person.Key("ctrl+v");
        // The end of the text, its run of blocks, is in view where the caret is.
        run.WaitFor(() => DarkRun(person, window, app) >= 100, "the end of the prompt in the box");

        person.Key("Home");
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("start.png"));
            var (upper, lower) = (Ink(shot, Field.Y, Field.Y + Field.Height / 2), Ink(shot, Field.Y + Field.Height / 2, Field.Y + Field.Height));
            return upper > 100 && lower > 100 && LongestDarkRun(shot) < 30;
        }, "the start of the prompt on two lines");
        person.Key("End");
        run.WaitFor(() => DarkRun(person, window, app) >= 100, "the end of the prompt in view again");
        person.Key("Return");

        run.WaitFor(() => hub.Requests.Count > 0, "the request");
        Assert.Equal(prompt, Prompt(Assert.Single(hub.Requests).BodyText));
    }

    [ClipboardWindowFact]
    public void APasteOfFiftyMillionCharactersKeepsTheFieldsTwoMillionAndSaysSo()
    {
        // Half of it two bytes a character: the clipboard's length is counted in characters, not bytes.
        var text = new string('a', 25_000_000) + new string('é', 25_000_000);
        using var run = AppWindow.Start(display, output, null, "--scene", Screen);
        run.Person.Click(run.Window, Middle);
        ReportRecord notice;
        // Offered until the paste is over: the app takes the text in pieces, for a while.
        using (XClipboard.Offer(display.Name, text))
        {
            run.Person.Key("ctrl+v");
            notice = run.App.WaitFor(record => record.IsNotice, "the notice of the paste");
        }

        Assert.Equal("Only the first 2,000,000 of the clipboard's 50,000,000 characters were pasted: a field holds at most 2,000,000.", notice.Text);
        Assert.Single(run.App.Report.Records, record => record.IsError && record.Text == notice.Text);
    }

    [WindowFact]
    public async Task EnterInThePromptSendsOneRequest()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        using var run = AppWindow.Start(display, output, Hub(hub), "--scene", Screen);
        var (app, person, window) = (run.App, run.Person, run.Window);
        person.Click(window, Middle);
        person.Type("a red fox in snow");
        person.Key("Return");

        var picture = ScenePoints.Rect(Screen, "ImageDisplay");
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("after.png"));
            return Ink(shot, picture.Y, picture.Y + picture.Height, picture.X, picture.X + picture.Width, threshold: 230) > picture.Width * picture.Height / 20;
        }, "the picture");
        Assert.Equal("a red fox in snow", Prompt(Assert.Single(hub.Requests).BodyText));
    }

    // The window draws only when something changes, and the caret's blink is such a change: at a blink
    // each half second eight changes come in about four seconds, where a box drawn again only at the
    // window's refresh every few seconds would change no more than five times in all the patience allowed.
    [WindowFact]
    public void TheCaretKeepsBlinkingInAFocusedBoxWhileNothingElseHappens()
    {
        using var run = AppWindow.Start(display, output, null, "--scene", Screen);
        run.Person.Click(run.Window, Middle);
        var ((x, y), _) = run.Person.Geometry(run.Window);

        var (changes, last) = (0, (byte[]?)null);
        run.WaitFor(() =>
        {
            using var box = X11.Capture(display.Name, x + Field.X, y + Field.Y, Field.Width, Field.Height);
            var pixels = box.Bytes;
            if (last is not null && !pixels.AsSpan().SequenceEqual(last))
                changes++;
            last = pixels;
            return changes >= 8;
        }, "eight blinks of the caret");
    }

    private static Dictionary<string, string> Hub(ModelHubServer hub) => new()
    {
        ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
        ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
        ["EASEL_ModelHub__RouterBase"] = hub.RouterBase,
        ["EASEL_ModelHub__Token"] = Token,
    };

    private static string? Prompt(string formBody) =>
        formBody.Split('&').Select(pair => pair.Split('=', 2)).Where(pair => pair[0] == "inputs").Select(pair => WebUtility.UrlDecode(pair[1])).SingleOrDefault();

    private void WaitForClipboard(AppWindow run, string expected)
    {
        var seen = "";
        run.WaitFor(() => (seen = XClipboard.Read(display.Name)) == expected, $"\"{expected}\" on the clipboard (it holds \"{seen}\")");
    }

    // Dark pixels of text inside the box, clear of its edge and of the caret at the text's left end.
    private static int InkIn(Person person, ulong window, AppProcess app)
    {
        using var shot = person.Screenshot(window, app.Home.File("box.png"));
        return Ink(shot, Field.Y + 4, Field.Y + Field.Height - 4, Field.X + 20, Field.X + Field.Width - 4);
    }

    private static int DarkRun(Person person, ulong window, AppProcess app)
    {
        using var shot = person.Screenshot(window, app.Home.File("box.png"));
        return LongestDarkRun(shot);
    }

    private static int Ink(SKBitmap shot, int top, int bottom, int left = -1, int right = -1, int threshold = 120)
    {
        (left, right) = left < 0 ? (Field.X + 4, Field.X + Field.Width - 4) : (left, right);
        var ink = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var pixel = shot.GetPixel(x, y);
                if (pixel.Red < threshold && pixel.Green < threshold && pixel.Blue < threshold)
                    ink++;
            }
        }
        return ink;
    }

    // The longest row of nearly black pixels inside the box: only the blocks at the prompt's end make one.
    private static int LongestDarkRun(SKBitmap shot)
    {
        var longest = 0;
        for (var y = Field.Y + 4; y < Field.Y + Field.Height - 4; y++)
        {
            var run = 0;
            for (var x = Field.X + 4; x < Field.X + Field.Width - 4; x++)
            {
                var pixel = shot.GetPixel(x, y);
                run = pixel.Red < 80 && pixel.Green < 80 && pixel.Blue < 80 ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
        }
        return longest;
    }
}
