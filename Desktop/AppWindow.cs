using System.Diagnostics;
using Easel.Desktop.Drawing;
using Easel.Desktop.Input;
using Easel.Desktop.Platform;
using Easel.Desktop.Reporting;
using Easel.Desktop.Text;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop;

/// <summary>
/// The window and its loop: input, one engine frame, then drawing, at most 60 times a second. A
/// frame whose screen would look the same as the last one drawn is not drawn: the loop then only
/// polls input and steps the engine, sleeping between ticks.
/// </summary>
internal sealed class AppWindow : IDisposable
{
    private const int FrameCap = 60;
    // Ticks after a scene change before unused fonts, textures and freed native memory are let go.
    internal const int SettleTicks = 10;

    private readonly DesktopOptions options;
    private readonly LogConsole console;
    private readonly Overlays overlays;
    private readonly WindowLifetime lifetime;
    private readonly KeyboardInput keyboard = new();
    private readonly MouseInput mouse;
    private readonly TextureCache textures = new();
    private readonly WindowExposures exposures = new();
    private readonly RedrawCues cues;
    private readonly WaitPace waitPace = new();
    private readonly FrameTimes frameTimes;
    private readonly Task<FontFaces> fontFaces;
    private readonly WindowMemory memory;
    private readonly RunReport? report;
    private readonly RequestWatch? requests;
    private readonly DrawnFrames? drawnFrames;
    private readonly TaskCompletionSource firstFrameShown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource pictureScreenShown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private NativeWindow? native;
    private Fonts? fonts;
    // The run's own count of ticks, and the let-go that follows scene changes.
    private int frame;
    private int settle = -1;
    private bool changedWhileSettling;
    private bool warmed;
    private string? shownScene;

    /// <summary>
    /// Everything the window holds that needs no window, so that it can be made on any thread while the
    /// window itself is being made; <see cref="Show"/> then takes the window over.
    /// </summary>
    public AppWindow(DesktopOptions options, LogConsole console, NoticeBoard notices, WindowLifetime lifetime, Task<FontFaces> fontFaces, WindowMemory memory, RunReport? report)
    {
        this.report = report;
        requests = report is null ? null : new RequestWatch(report);
        drawnFrames = report is null ? null : new DrawnFrames(report);
        this.options = options;
        this.console = console;
        overlays = new Overlays(notices, new BusyMark());
        this.lifetime = lifetime;
        this.fontFaces = fontFaces;
        this.memory = memory;
        frameTimes = new FrameTimes(options.FrameTimesFile);
        mouse = new MouseInput(RawButtonClicks.Start());
        cues = new RedrawCues(exposures);
    }

    /// <summary>
    /// Takes over <paramref name="window"/>, made and still hidden, on its thread: gives it
    /// <paramref name="icons"/>, then the window memory sizes, places and shows it.
    /// </summary>
    public void Show(NativeWindow window, ScreenRect? workArea, Image[] icons)
    {
        native = window;
        WindowIdentity.ShowIcon(icons);
        Raylib.SetWindowMinSize(WindowFit.MinimumWidth, WindowFit.MinimumHeight);
        memory.PlaceAndShow(workArea);
        // Only now is there a window to hear exposures of.
        exposures.Start();
        // Escape belongs to the app (its cancel and pause key); only the close button ends the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop keeps its own pace (raylib's wait spins for the last milliseconds of each frame).
        Raylib.SetTargetFPS(0);
    }

    /// <summary>Completes once the first frame is on the screen: from then on, work that can wait may start.</summary>
    public Task FirstFrameShown => firstFrameShown.Task;

    /// <summary>
    /// Completes once a screen with a picture area has been drawn: the first-use costs of an exchange
    /// are worth paying from then on (a person still has a prompt to type), and not on a menu left idle.
    /// </summary>
    public Task PictureScreenShown => pictureScreenShown.Task;

    /// <summary>Files the options asked for that could not be written, each with the reason.</summary>
    public List<string> OutputProblems { get; } = [];

    /// <summary>
    /// Runs the window until it closes. The world comes with its first frame stepped; the first tick
    /// draws it. This thread is the world's main thread from here to the end of the run, between
    /// frames too, so that async work the window starts resumes here.
    /// </summary>
    public void Run(World world)
    {
        using var mainThread = world.MainThread.Install();
        world.Controls.Offer(() => overlays.Buttons(world));
        fonts = new Fonts(fontFaces, world.Log);
        var context = new DrawContext(fonts, textures);
        var pacer = new FramePacer(options.Uncapped ? 0 : FrameCap);
        while (!Raylib.WindowShouldClose() && !lifetime.QuitRequested)
        {
            var tickStart = Stopwatch.GetTimestamp();
            var (letterbox, resized) = TakeInput(world);
            var seconds = pacer.Lap();
            if (frame > 0)
                world.Loop.Step(seconds);
            textures.Release(world.Status.TexturesLetGo);
            NoteScene(world, fonts);
            overlays.Update(world.Status, Raylib.GetTime());
            requests?.Update(world);

            frame++;
            var last = frame == options.LastFrame;
            context.Letterbox = letterbox;
            context.Pointer = mouse.Pointer;
            context.PointerDown = mouse.IsDown;
            context.Time = Raylib.GetTime();
            var draw = MustDraw(world, context, resized, last);
            // Right after the first frame, a first-use cost paid before anyone can ask for a picture.
            if (frame == 2 && !warmed)
                warmed = TextureCache.WarmMipmapSampler();
            if (draw)
            {
                Present(world, context, fonts, last);
                report?.Frame(cues.CaretOn);
            }
            if (frame == 1)
            {
                if (options.OpenFile is { } opened)
                    world.Input.HandFiles([Path.GetFullPath(opened)]);
                Console.Out.WriteLine("Easel: first frame drawn");
                report?.FirstFrame();
                firstFrameShown.TrySetResult();
            }
            Settle(fonts, context.Time);
            drawnFrames?.Tick(context.Time, draw, textures.Count);
            if (draw && world.Status.HasPictureAreas)
                pictureScreenShown.TrySetResult();
            report?.Ticked(Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds);
            report?.WritePending();
            if (last)
                break;
            pacer.Wait();
        }
        if (frameTimes.Write() is { } problem)
            OutputProblems.Add(problem);
    }

    // The window's input of this tick, handed to the console, the host's keys and the engine.
    private (Letterbox Letterbox, bool Resized) TakeInput(World world)
    {
        mouse.BeforePoll();
        Raylib.PollInputEvents();
        memory.Tick(Raylib.GetTime());
        var resized = Raylib.IsWindowResized();
        if (resized)
            fonts!.Clear();
        var letterbox = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Arrangement = letterbox.Arrangement;
        keyboard.Feed(world.Input);
        if (keyboard.ConsoleToggled)
            console.Toggle();
        console.Scroll(keyboard.ConsoleScroll, keyboard.ConsoleToNewest && console.Visible);
        if (keyboard.FullScreenToggled)
            Raylib.ToggleBorderlessWindowed();
        var wheel = Raylib.GetMouseWheelMove();
        console.Wheel(wheel);
        // While the console shows, the wheel is its own.
        if (!console.Visible)
            world.Input.TurnWheel(wheel);
        mouse.Feed(world.Input, letterbox, point => overlays.TakesPress(world, point));
        DroppedFiles.Feed(world.Input);
        Accelerometer.Feed(world.Input);
        return (letterbox, resized);
    }

    private void NoteScene(World world, Fonts inUse)
    {
        if (world.Scenes.Current == shownScene)
            return;
        shownScene = world.Scenes.Current;
        // Scripts tell screens apart by this line; a person sees it in the console (F1).
        world.Log.Info($"Scene loaded: {shownScene}");
        report?.Scene(shownScene ?? "");
        Raylib.SetWindowTitle(WindowIdentity.TitleOf(world));
        inUse.Expect(SceneTexts.Of(world));
        // A burst of changes still lets go every few ticks, and once more after its last.
        if (settle < 0)
            settle = SettleTicks;
        else
            changedWhileSettling = true;
    }

    // Every cue is read each tick (no short cut), so that each remembers what was last shown. What a
    // person does is drawn at once; what changes by itself, at the pace of a wait while one shows.
    private bool MustDraw(World world, DrawContext context, bool resized, bool last)
    {
        var changed = world.Changes.Take() | cues.Differ(world, console, textures, overlays, context.Time);
        var atOnce = world.Input.HasEvents | resized | mouse.Changed | keyboard.ConsoleToggled | frame == 1 | last | options.Uncapped;
        return waitPace.Allows(changed, atOnce, world.Status.Waiting.Count > 0, context.Time);
    }

    private void Present(World world, DrawContext context, Fonts inUse, bool last)
    {
        Raylib.BeginDrawing();
        Draw(world, context);
        if (last && options.ScreenshotFile is { } file)
            Screenshot(file, world.Log, OutputProblems);
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        inUse.Tick();
        cues.Drawn(context.Time, overlays);
        waitPace.Drawn(context.Time);
        textures.Sweep(context.Time);
        frameTimes.Mark();
    }

    private void Settle(Fonts inUse, double timeSeconds)
    {
        if (settle < 0 || settle-- != 0)
            return;
        LetGo(inUse, timeSeconds);
        if (changedWhileSettling)
            settle = SettleTicks;
        changedWhileSettling = false;
    }

    public void Dispose()
    {
        // Never shown: nothing was drawn, and there is no window to remember.
        if (native is null)
            return;
        memory.Quitting();
        textures.Dispose();
        fonts?.Dispose();
        native.Dispose();
    }

    private void Draw(World world, DrawContext context)
    {
        var area = context.Letterbox.Area;
        Raylib.ClearBackground(Palette.Background);
        SceneDrawer.Draw(world, context, popUps: false);
        BannerDrawer.DrawAll(world.Status, context);
        overlays.Draw(world, context);
        // A list or panel opened over the screen lies above the host's marks too.
        if (world.Status.PopUps.Count > 0)
            SceneDrawer.Draw(world, context, popUps: true);
        DrawBars(area);
        console.Draw(context.Fonts);
    }

    // Painted after the scene, so that nothing of it spills onto the bars.
    private static void DrawBars(Rectangle area)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        int left = (int)area.X, top = (int)area.Y;
        int right = (int)MathF.Ceiling(area.X + area.Width), bottom = (int)MathF.Ceiling(area.Y + area.Height);
        Raylib.DrawRectangle(0, 0, left, height, Palette.Background);
        Raylib.DrawRectangle(right, 0, width - right, height, Palette.Background);
        Raylib.DrawRectangle(0, 0, width, top, Palette.Background);
        Raylib.DrawRectangle(0, bottom, width, height - bottom, Palette.Background);
    }

    // After a scene change: what the old scene alone used goes, and the C heap hands freed memory back.
    // The GPU copies of the old scene's pictures went in the frame it was left (the engine says which),
    // so no collection is asked for: the collector keeps its own pace.
    private void LetGo(Fonts inUse, double timeSeconds)
    {
        textures.Sweep(timeSeconds, now: true);
        inUse.Trim(1);
        NativeHeap.GiveBack();
    }

    // Taken before the frame is shown, with the batch flushed, or the picture holds only the background.
    private static void Screenshot(string file, Log log, List<string> problems)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, file))
            {
                log.Info($"Screenshot written to {file}.");
                return;
            }
            problems.Add($"The screenshot could not be written to {file}.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problems.Add($"The screenshot could not be written to {file}: {error.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
