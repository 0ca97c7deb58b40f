using System.Globalization;
using Easel.Engine.Core;

namespace Easel.Desktop;

/// <summary>
/// The --tour option: loads every scene of the build list in order, and on each model screen types a
/// prompt, taps Generate and waits for the answer. After each round it goes back to the first scene
/// and, once the window has let go of the others, prints the resident memory there.
/// The --generate option: the same on the opening screen only, then it stays there. Both tap and
/// type through the engine's input, as the window's mouse and keyboard do.
/// </summary>
internal sealed class Tour
{
    private const int SettleFrames = 5;
    // Long enough for the window to let go of the scenes left behind.
    private const int RestFrames = AppWindow.SettleTicks + 5;

    private enum Stage { Load, Settle, Type, Generate, Wait, Rest, Stay }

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
        framesLeft = first == Stage.Settle ? SettleFrames : 0;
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
            case Stage.Load:
                world.Scenes.Load(buildIndex);
                Next(Stage.Settle, SettleFrames);
                break;
            case Stage.Settle when world.Scenes.FindActive("PromptInputField") is { } field && world.Scenes.FindActive("GenerateButton") is not null:
                world.Input.Tap(field.ScreenRect.Centre);
                Next(Stage.Type, 1);
                break;
            case Stage.Settle:
                Advance(world);
                break;
            case Stage.Type:
                world.Input.Type(prompt ?? string.Create(CultureInfo.InvariantCulture, $"tour picture {pictures + 1}, café"));
                Next(Stage.Generate, 1);
                break;
            case Stage.Generate:
                world.Input.Tap(world.Scenes.FindActive("GenerateButton")!.ScreenRect.Centre);
                Next(Stage.Wait, 2);
                break;
            case Stage.Wait when world.Web.InFlight == 0:
                pictures++;
                Advance(world);
                break;
            case Stage.Rest:
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Tour: round {round} of {rounds} done, {pictures} pictures so far, resident memory {ResidentMegabytes():0.0} MB"));
                Finished = round == rounds;
                Next(Stage.Load, 1);
                break;
        }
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
            Next(Stage.Stay, 1);
            return;
        }
        if (++buildIndex < world.Scenes.Count)
        {
            Next(Stage.Load, 1);
            return;
        }
        round++;
        buildIndex = 0;
        world.Scenes.Load(buildIndex);
        Next(Stage.Rest, RestFrames);
    }

    // VmRSS of /proc/self/status, in megabytes; 0 where there is no such file.
    private static double ResidentMegabytes()
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path))
            return 0;
        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        var kilobytes = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1);
        return double.TryParse(kilobytes, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value / 1024 : 0;
    }
}
