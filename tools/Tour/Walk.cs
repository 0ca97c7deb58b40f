using System.Diagnostics;
using System.Globalization;

namespace Easel.Tour;

/// <summary>
/// The tour of every screen, as a person makes it: from the main menu through the menus' buttons to
/// each screen of the build list in turn (and Compare last), where it types a prompt and taps
/// Generate on each model screen, taps Paint, turns the gallery's pages, opens a large picture and
/// closes it, and taps Open folder (a real failure where nothing opens folders, so a real notice).
/// Each round starts with a resize, and ends back on the main menu, where the resident memory is read
/// once the window has let go of the screens left behind.
/// </summary>
internal sealed class Walk(App app, Hands hands, ScreenMap map, Tally tally, SyncWatch syncs)
{
    private const string MainScene = "Main";
    private const string CompareScene = "Compare";
    private const int PaintTaps = 3;
    private const int GalleryPages = 3;
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1 / 60.0);

    private string scene = MainScene;
    private (int Width, int Height) size = (540, 960);
    private int pictures;

    public void Run(int rounds, TextWriter output)
    {
        for (tally.Round = 0; tally.Round < rounds; tally.Round++)
        {
            var wide = tally.Round % 2 == 0;
            Do("resize", () => hands.Resize(wide ? 900 : 540, wide ? 600 : 960), frames: 10);
            size = wide ? (900, 600) : (540, 960);
            foreach (var next in map.BuildList.Append(CompareScene))
                Visit(next);
            GoTo(MainScene);
            // Long enough for the window to let go of the screens left behind (twice, when the last
            // change came while it was waiting to let go of the one before).
            Do("rest", () => { }, frames: 25);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Tour: round {tally.Round + 1} of {rounds} done, {pictures} pictures so far, resident memory {app.ResidentMegabytes():0.0} MB"));
        }
        tally.Round = rounds - 1;
        tally.PrintWorst(output);
    }

    private void Visit(string next)
    {
        GoTo(next);
        Rest(5);
        if (map.Has(next, "PromptInputField") && map.Has(next, "GenerateButton"))
        {
            Generate(next);
            return;
        }
        if (map.Has(next, "PaintButton"))
        {
            for (var i = 0; i < PaintTaps; i++)
                Do("Paint", () => Tap(next, "PaintButton"), frames: 20);
            return;
        }
        if (map.Has(next, "NextPage"))
        {
            for (var i = 0; i < GalleryPages; i++)
                Do("gallery page", () => hands.Key("Page_Down"), frames: 10);
            Do("gallery: open a large picture", () => Tap(next, "Thumbnail0"), frames: 30);
            Do("gallery: close the large picture", () => hands.Key("Escape"), frames: 10);
            if (map.Has(next, "OpenFolder"))
            {
                tally.Activity = "a notice appears";
                Tap(next, "OpenFolder");
                Until(record => record.Kind == "notice", "the notice of Open folder");
                Rest(20);
            }
        }
    }

    // The prompt has the caret as its screen opens: typing goes straight in.
    private void Generate(string screen)
    {
        tally.Activity = "typing the prompt";
        hands.Type(string.Create(CultureInfo.InvariantCulture, $"tour picture {pictures + 1}, cafe"));
        Rest(1);
        var compare = screen == CompareScene;
        tally.Activity = compare ? "four pictures land (compare)" : "a picture lands";
        var clock = Stopwatch.StartNew();
        Tap(screen, "GenerateButton");
        int started = 0, ended = 0;
        Until(record =>
        {
            if (record.Kind == "request" && record.Text("screen") == screen)
            {
                if (record.Text("state") == "started")
                    started++;
                else
                    ended++;
            }
            return started > 0 && ended >= started;
        }, $"the pictures on {screen}");
        tally.Waited(compare ? "Generate to four pictures (compare)" : "Generate to picture", screen, clock.Elapsed.TotalMilliseconds);
        pictures++;
        Rest(2);
    }

    private void GoTo(string target)
    {
        if (target == scene)
            return;
        var route = map.Route(scene, target) ?? throw new InvalidOperationException($"No button leads from {scene} to {target}.");
        tally.Activity = "screen change";
        foreach (var (from, button) in route)
        {
            Tap(from, button);
            var shown = Until(record => record.Kind == "scene", $"the screen after {button} on {from}").Text("name");
            scene = shown ?? "";
            if (scene == target)
                break;
        }
        if (scene != target)
            throw new InvalidOperationException($"The tour meant to reach {target} and is on {scene}.");
    }

    private void Tap(string screen, string objectName) =>
        hands.Click(map.Centre(screen, objectName, size.Width, size.Height));

    // One interaction, then the frames it is given, with all that came of it filed under it.
    private void Do(string activity, Action act, int frames)
    {
        tally.Activity = activity;
        act();
        Rest(frames);
    }

    private void Rest(int frames)
    {
        Thread.Sleep(Frame * frames);
        Drain();
    }

    private void Drain()
    {
        foreach (var record in app.Take())
            See(record);
        var (count, onWindow) = syncs.Take(app.Pid);
        tally.Synced(count, onWindow);
    }

    private void See(Record record)
    {
        tally.See(record);
        if (record.Kind == "scene")
            scene = record.Text("name") ?? scene;
    }

    private Record Until(Func<Record, bool> matches, string what)
    {
        var found = app.Until(matches, what, See);
        var (count, onWindow) = syncs.Take(app.Pid);
        tally.Synced(count, onWindow);
        return found;
    }
}
