using System.Diagnostics;
using System.Globalization;
using Easel.Desktop.Platform;
using Easel.Engine.Core;

namespace Easel.Desktop;

/// <summary>
/// The --tour option: loads every scene of the build list in order, and on each model screen types a
/// prompt, taps Generate and waits for the answer. After each round it goes back to the first scene
/// and, once the window has let go of the others, prints the resident memory there.
/// Each tick's work is filed under what the tour was doing (a screen change, pictures landing, Paint,
/// gallery pages, a resize, a notice), and at the end the worst of the first round and of the later
/// rounds is printed for each, with the time from Generate to the picture, and the run's first such
/// wait beside the median of the later ones on the same screen.
/// The --generate option: the same on the opening screen only, then a few edits in the prompt, and
/// it stays there with the prompt and the picture. Both tap and type through the engine's input, as
/// the window's mouse and keyboard do.
/// </summary>
internal sealed class Tour
{
    private const int SettleFrames = 5;
    // Long enough for the window to let go of the scenes left behind (twice, when the last change
    // came while it was waiting to let go of the one before).
    private const int RestFrames = (2 * AppWindow.SettleTicks) + 5;

    private const string CompareScene = "Compare";
    private const int PaintTaps = 3;
    private const int GalleryPages = 3;
    private const int LargeFrames = 30;

    private enum Stage { Load, Settle, Type, Generate, Wait, Edit, Rest, Stay, Paint, Page, OpenLarge, CloseLarge, Notice }

    // On the opening screen, after its picture: what a person does in the prompt, one step every few
    // ticks, each filed under typing or selecting. Ends where it began: the prompt is as typed.
    private static readonly (string Activity, string? Text, KeyStroke Key)[] Edits =
    [
        ("typing in the prompt", "x", default),
        ("typing in the prompt", null, new KeyStroke(Key.Backspace)),
        ("selecting in the prompt", null, new KeyStroke(Key.Left, KeyModifiers.Shift)),
        ("selecting in the prompt", null, new KeyStroke(Key.A, KeyModifiers.Control)),
        ("selecting in the prompt", null, new KeyStroke(Key.End)),
        ("selecting in the prompt", null, new KeyStroke(Key.Home, KeyModifiers.Shift)),
        ("selecting in the prompt", null, new KeyStroke(Key.End)),
    ];
    private const int EditRounds = 4;
    private const int EditFrames = 3;

    private readonly Dictionary<string, (double First, double Later)> worst = new(StringComparer.Ordinal);
    // Every wait from Generate to its pictures, in order, by screen: the run's first one is set
    // against the later ones on the same screen (screens differ in what one Generate asks for).
    private readonly Dictionary<string, List<double>> waits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> firstScreen = new(StringComparer.Ordinal);
    private string activity = "start";
    private long generatedAt;
    private int repeats;

    private readonly int rounds;
    private readonly string? prompt;
    private Stage stage;
    private int round;
    private int buildIndex;
    private int framesLeft;
    private int pictures;

    private Tour(int rounds, string? prompt, Stage first)
    {
        this.rounds = rounds;
        this.prompt = prompt;
        stage = first;
        // A few ticks first, so that the start's own work is not filed under the first step.
        framesLeft = first == Stage.Settle ? SettleFrames : 3;
    }

    public bool Finished { get; private set; }

    /// <summary>Walks the build list <paramref name="rounds"/> times, then the app quits.</summary>
    public static Tour OfBuildList(int rounds) => new(rounds, null, Stage.Load);

    /// <summary>
    /// Generates one picture for <paramref name="prompt"/> on the opening screen; "@FILE" types the
    /// text of FILE (for prompts longer than a command line holds).
    /// </summary>
    public static Tour OfOpeningScreen(string prompt) =>
        new(0, prompt.StartsWith('@') && File.Exists(prompt[1..]) ? File.ReadAllText(prompt[1..]) : prompt, Stage.Settle);

    /// <summary>One step of the tour; called once a frame after the engine's frame.</summary>
    public void Frame(World world)
    {
        if (--framesLeft > 0)
            return;
        switch (stage)
        {
            case Stage.Load when buildIndex == 0 && repeats == 0 && prompt is null:
                activity = "resize";
                repeats = 1;
                var wide = round % 2 == 0;
                Raylib_cs.Raylib.SetWindowSize(wide ? 900 : 540, wide ? 600 : 960);
                Next(Stage.Notice, 10);
                break;
            case Stage.Notice:
                activity = "a notice appears";
                world.Log.Error("Tour: a notice, to measure its frame.");
                Next(Stage.Load, 20);
                break;
            case Stage.Load:
                repeats = 0;
                activity = "screen change";
                // Compare is reached from a menu button, not the build list; the tour visits it last.
                if (buildIndex < world.Scenes.Count)
                    world.Scenes.Load(buildIndex);
                else
                    world.Scenes.Load(CompareScene);
                Next(Stage.Settle, SettleFrames);
                break;
            case Stage.Settle when world.Scenes.FindActive("PromptInputField") is { } field && world.Scenes.FindActive("GenerateButton") is not null:
                world.Input.Tap(field.ScreenRect.Centre);
                Next(Stage.Type, 1);
                break;
            case Stage.Settle when prompt is null && world.Scenes.FindActive("PaintButton") is { } paint:
                activity = "Paint";
                world.Input.Tap(paint.ScreenRect.Centre);
                Next(++repeats < PaintTaps ? Stage.Settle : Stage.Paint, 20);
                break;
            case Stage.Settle when prompt is null && world.Scenes.FindActive("NextPage") is not null && repeats < GalleryPages:
                activity = "gallery page";
                repeats++;
                world.Input.PressKey(Key.PageDown);
                Next(Stage.Settle, 10);
                break;
            case Stage.Settle when prompt is null && world.Scenes.FindActive("Thumbnail0") is { } thumbnail && repeats == GalleryPages:
                activity = "gallery: open a large picture";
                repeats++;
                world.Input.Tap(thumbnail.ScreenRect.Centre);
                Next(Stage.CloseLarge, LargeFrames);
                break;
            case Stage.CloseLarge:
                activity = "gallery: close the large picture";
                world.Input.PressKey(Key.Escape);
                Next(Stage.Paint, 10);
                break;
            case Stage.Paint:
                repeats = 0;
                Advance(world);
                break;
            case Stage.Settle:
                repeats = 0;
                Advance(world);
                break;
            case Stage.Type:
                world.Input.Type(prompt ?? string.Create(CultureInfo.InvariantCulture, $"tour picture {pictures + 1}, café"));
                Next(Stage.Generate, 1);
                break;
            case Stage.Generate:
                activity = world.Scenes.Current == CompareScene ? "four pictures land (compare)" : "a picture lands";
                generatedAt = Stopwatch.GetTimestamp();
                world.Input.Tap(world.Scenes.FindActive("GenerateButton")!.ScreenRect.Centre);
                Next(Stage.Wait, 2);
                break;
            case Stage.Wait when world.Web.InFlight == 0:
                var waited = world.Scenes.Current == CompareScene ? "Generate to four pictures (compare)" : "Generate to picture";
                var milliseconds = Stopwatch.GetElapsedTime(generatedAt).TotalMilliseconds;
                Note(waited, milliseconds);
                var screen = world.Scenes.Current ?? "";
                firstScreen.TryAdd(waited, screen);
                if (!waits.TryGetValue(screen, out var times))
                    waits[screen] = times = [];
                times.Add(milliseconds);
                pictures++;
                if (prompt is null)
                {
                    Advance(world);
                    break;
                }
                // The tap on Generate took the focus: back in the prompt, so that its edits stay there.
                if (world.Scenes.FindActive("PromptInputField") is { } prompted)
                    world.Input.Tap(prompted.ScreenRect.Centre);
                Next(Stage.Edit, EditFrames);
                break;
            case Stage.Edit when repeats < Edits.Length * EditRounds:
                var (what, text, key) = Edits[repeats++ % Edits.Length];
                activity = what;
                if (text is not null)
                    world.Input.Type(text);
                else
                    world.Input.PressKey(key);
                Next(Stage.Edit, EditFrames);
                break;
            case Stage.Edit:
                repeats = 0;
                activity = "rest";
                Advance(world);
                break;
            case Stage.Rest:
                activity = "rest";
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Tour: round {round} of {rounds} done, {pictures} pictures so far, resident memory {ResidentMemory.Megabytes():0.0} MB"));
                // What the resident memory is made of, to find what grows.
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Tour: memory after round {round}: managed heap committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB, C heap in use {Platform.NativeHeap.InUseBytes() / 1048576.0:0.0} MB, {System.Diagnostics.Process.GetCurrentProcess().Threads.Count} threads, {world.Log.Lines.Count} log lines"));
                Finished = round == rounds;
                if (Finished)
                    PrintWorst();
                Next(Stage.Load, 1);
                break;
        }
    }

    /// <summary>Files one tick's work, in milliseconds, under what the tour was doing.</summary>
    public void Ticked(double milliseconds) => Note(activity, milliseconds);

    private void Note(string what, double milliseconds)
    {
        var (first, later) = worst.GetValueOrDefault(what);
        worst[what] = round == 0 ? (Math.Max(first, milliseconds), later) : (first, Math.Max(later, milliseconds));
    }

    private void PrintWorst()
    {
        foreach (var (what, (first, later)) in worst.OrderBy(w => w.Key, StringComparer.Ordinal))
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Tour: worst {what}: first round {first:0.0} ms, later rounds {later:0.0} ms"));
        foreach (var (what, screen) in firstScreen.OrderBy(w => w.Key, StringComparer.Ordinal))
        {
            var times = waits[screen];
            var warm = times.Skip(1).Order().ToList();
            var median = warm.Count == 0 ? 0 : warm[warm.Count / 2];
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Tour: first {what} (on {screen}): {times[0]:0.0} ms, warm median {median:0.0} ms"));
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Tour: {GC.CollectionCount(2)} full collections, {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms of collection pauses in all, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB"));
    }

    private void Next(Stage next, int frames)
    {
        stage = next;
        framesLeft = frames;
    }

    private void Advance(World world)
    {
        if (prompt is not null)
        {
            PrintWorst();
            Next(Stage.Stay, 1);
            return;
        }
        if (++buildIndex <= world.Scenes.Count)
        {
            Next(Stage.Load, 1);
            return;
        }
        round++;
        buildIndex = 0;
        world.Scenes.Load(buildIndex);
        Next(Stage.Rest, RestFrames);
    }
}
