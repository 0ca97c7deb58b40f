using Easel.Desktop.Drawing;
using Easel.Desktop.Input;
using Easel.Desktop.Platform;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop;

/// <summary>The window and its loop: input, one engine frame, then drawing; capped at 60 frames a second.</summary>
internal sealed class AppWindow : IDisposable
{
    private const int StartWidth = 540;
    private const int StartHeight = 960;
    private const int FrameCap = 60;

    private readonly DesktopOptions options;
    private readonly LogConsole console;
    private readonly Overlays overlays;
    private readonly WindowLifetime lifetime;
    private readonly KeyboardInput keyboard = new();
    private readonly MouseInput mouse = new();
    private readonly TextureCache textures = new();
    private readonly FrameTimes frameTimes;
    private readonly Tour? tour;
    private Fonts? fonts;

    public AppWindow(DesktopOptions options, LogConsole console, NoticeBoard notices, WindowLifetime lifetime)
    {
        this.options = options;
        this.console = console;
        overlays = new Overlays(notices);
        this.lifetime = lifetime;
        frameTimes = new FrameTimes(options.FrameTimesFile);
        tour = options.TourRounds is { } rounds ? Tour.OfBuildList(rounds)
            : options.GeneratePrompt is { } prompt ? Tour.OfOpeningScreen(prompt)
            : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(StartWidth, StartHeight, "Easel");
        Raylib.SetWindowMinSize(StartWidth / 4, StartHeight / 4);
        // Escape belongs to the app (its back key); only the close button ends the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : FrameCap);
    }

    /// <summary>Files the options asked for that could not be written, each with the reason.</summary>
    public List<string> OutputProblems { get; } = [];

    public void Run(World world)
    {
        fonts = new Fonts(world.Log);
        var context = new DrawContext(fonts, textures);
        var frame = 0;
        var firstFrame = true;
        string? shownScene = null;
        while (!Raylib.WindowShouldClose() && !lifetime.QuitRequested && tour?.Finished != true)
        {
            if (Raylib.IsWindowResized())
                fonts.Clear();
            var letterbox = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            keyboard.Feed(world.Input);
            if (keyboard.ConsoleToggled)
                console.Toggle();
            console.Scroll(keyboard.ConsoleScroll, keyboard.ConsoleToNewest);
            console.Wheel(Raylib.GetMouseWheelMove());
            mouse.Feed(world.Input, letterbox, overlays.TakesPress);
            Accelerometer.Feed(world.Input);

            world.Loop.Step(firstFrame ? 0 : Raylib.GetFrameTime());
            // Window tests tell screens apart by this line; a person sees it in the console (F1).
            if (world.Scenes.Current != shownScene)
            {
                shownScene = world.Scenes.Current;
                world.Log.Info($"Scene loaded: {shownScene}");
            }
            tour?.Frame(world);
            overlays.Update(world, Raylib.GetTime());

            frame++;
            context.Letterbox = letterbox;
            context.Pointer = mouse.Pointer;
            context.PointerDown = mouse.IsDown;
            context.Time = Raylib.GetTime();
            Raylib.BeginDrawing();
            Draw(world, context);
            if (frame == options.LastFrame && options.ScreenshotFile is { } file)
                Screenshot(file, world.Log, OutputProblems);
            Raylib.EndDrawing();
            textures.Sweep(context.Time);
            frameTimes.Mark();

            if (firstFrame)
            {
                firstFrame = false;
                Console.Out.WriteLine("Easel: first frame drawn");
            }
            if (frame == options.LastFrame)
                break;
        }
        if (frameTimes.Write() is { } problem)
            OutputProblems.Add(problem);
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts?.Dispose();
        Raylib.CloseWindow();
    }

    private void Draw(World world, DrawContext context)
    {
        var area = context.Letterbox.Area;
        Raylib.ClearBackground(Palette.Background);
        SceneDrawer.Draw(world, context);
        BannerDrawer.DrawAll(world.Platform.Adverts, context);
        overlays.Draw(world, context);
        DrawBars(area);
        console.Draw(context.Fonts);
    }

    // Painted after the scene, so that nothing of it spills onto the bars.
    private static void DrawBars(Rectangle area)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        int left = (int)area.X, top = (int)area.Y;
        int right = (int)MathF.Ceiling(area.X + area.Width), bottom = (int)MathF.Ceiling(area.Y + area.Height);
        Raylib.DrawRectangle(0, 0, left, height, Palette.Bars);
        Raylib.DrawRectangle(right, 0, width - right, height, Palette.Bars);
        Raylib.DrawRectangle(0, 0, width, top, Palette.Bars);
        Raylib.DrawRectangle(0, bottom, width, height - bottom, Palette.Bars);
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
