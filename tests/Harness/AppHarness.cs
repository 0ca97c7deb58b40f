using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Easel.Assets.Prompts;
using Easel.Assets.Settings;
using Easel.Assets.Shell;
using Easel.Engine.Core;
using Easel.Engine.Data;
using Easel.Engine.Services;
using Easel.Engine.Settings;
using Easel.Engine.Ui;
using Microsoft.Extensions.Configuration;

namespace Easel.Testing;

/// <summary>
/// Runs a real world headless for a test: load a scene, step frames, tap, type, and read what the
/// screen and the log show. Files go to a temporary home that is removed on dispose.
/// </summary>
public sealed class AppHarness : IDisposable
{
    /// <summary>Length of a stepped frame, in seconds.</summary>
    public const double FrameSeconds = 1.0 / 60;

    private readonly TempFolder? ownedHome;
    private readonly string homePath;
    private readonly Func<AppHarness> restart;

    /// <summary>A world over <paramref name="scenes"/>, with the components of <paramref name="componentAssemblies"/>.</summary>
    /// <param name="scenes">The scenes the world can load.</param>
    /// <param name="settings">Setting values by key ("Section:Name").</param>
    /// <param name="componentAssemblies">Where component classes come from besides the engine.</param>
    public AppHarness(SceneLibrary scenes, IReadOnlyDictionary<string, string?>? settings = null, params Assembly[] componentAssemblies)
        : this(scenes, settings, null, componentAssemblies)
    {
    }

    /// <summary>As the other constructor, with the gallery that <paramref name="gallery"/> makes for the temporary home in place of <see cref="Gallery"/>.</summary>
    /// <param name="scenes">The scenes the world can load.</param>
    /// <param name="settings">Setting values by key ("Section:Name").</param>
    /// <param name="gallery">Makes the world's gallery from the temporary home's environment; null keeps the fake.</param>
    /// <param name="componentAssemblies">Where component classes come from besides the engine.</param>
    public AppHarness(SceneLibrary scenes, IReadOnlyDictionary<string, string?>? settings, Func<EnvironmentVariables, IGallery>? gallery, params Assembly[] componentAssemblies)
        : this(null, scenes, settings, null, gallery, componentAssemblies)
    {
    }

    /// <summary>As the other constructors, with the values of running stand-ins serving the bases <paramref name="settings"/> leave empty, as the app's own start does.</summary>
    /// <param name="scenes">The scenes the world can load.</param>
    /// <param name="settings">The person's setting values by key ("Section:Name").</param>
    /// <param name="standIns">The stand-ins' values, as the running stand-ins give them.</param>
    /// <param name="gallery">Makes the world's gallery from the temporary home's environment; null keeps the fake.</param>
    /// <param name="componentAssemblies">Where component classes come from besides the engine.</param>
    public AppHarness(SceneLibrary scenes, IReadOnlyDictionary<string, string?>? settings, IReadOnlyList<StandInValues>? standIns, Func<EnvironmentVariables, IGallery>? gallery, params Assembly[] componentAssemblies)
        : this(null, scenes, settings, standIns, gallery, componentAssemblies)
    {
    }

    private AppHarness(string? sharedHome, SceneLibrary scenes, IReadOnlyDictionary<string, string?>? settings, IReadOnlyList<StandInValues>? standIns, Func<EnvironmentVariables, IGallery>? gallery, Assembly[] componentAssemblies)
    {
        if (sharedHome is null)
            ownedHome = new TempFolder();
        homePath = sharedHome ?? ownedHome!.Path;
        restart = () => new AppHarness(homePath, scenes, settings, standIns, gallery, componentAssemblies);
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(settings ?? new Dictionary<string, string?>()).Build();
        Environment = new EnvironmentVariables(new Dictionary<string, string>
        {
            ["HOME"] = homePath,
            ["XDG_DATA_HOME"] = System.IO.Path.Combine(homePath, "data"),
            ["XDG_CONFIG_HOME"] = System.IO.Path.Combine(homePath, "config"),
        });
        World = new World(new WorldSetup
        {
            Platform = new Platform { Adverts = Adverts, Gallery = gallery?.Invoke(Environment) ?? Gallery, Urls = Urls, App = App, Clipboard = Clipboard, Trash = Trash },
            // The shipped app's table and wording, as the host's start gives them, whatever the components.
            Settings = SettingsLoader.Over(configuration, standIns, variables: Variables(settings), table: AppSettings.Table),
            Wording = AppWording.Instance,
            Answer = HostRequests.Answer,
            Scenes = scenes,
            Types = new ComponentTypes(componentAssemblies),
            Paths = new AppPaths(Environment),
        });
    }

    // The values a test gives stand where the environment's would: above the settings files.
    private static Dictionary<string, string> Variables(IReadOnlyDictionary<string, string?>? settings) =>
        (settings ?? new Dictionary<string, string?>()).Keys.ToDictionary(key => key, SettingsLoader.VariableFor, StringComparer.OrdinalIgnoreCase);

    /// <summary>A harness whose home (and so data and settings folders) is <paramref name="home"/>, which it leaves in place.</summary>
    public static AppHarness OnHome(string home, SceneLibrary scenes) => new(home, scenes, null, null, null, []);

    /// <summary>
    /// The app started again: a new world, with the same scenes, settings and components, on the same
    /// home and so the same data folder, once this world's files are written. The home stays until this harness is disposed.
    /// </summary>
    public AppHarness Restart()
    {
        WaitForWrites();
        return restart();
    }

    /// <summary>Waits, as quitting does, for the files the world writes on workers (the prompt history and every write handed over).</summary>
    public void WaitForWrites()
    {
        if (!PromptHistory.Of(World).WaitForWrites(TimeSpan.FromSeconds(10)))
            throw new TimeoutException("The prompt history was still being written after 10 s.");
        if (!World.Files.Flush(TimeSpan.FromSeconds(10)))
            throw new TimeoutException("Files were still being written after 10 s.");
    }

    /// <summary>Waits for every write handed over, then steps until their outcomes have reached the components.</summary>
    public void FinishWrites()
    {
        WaitForWrites();
        StepUntil(() => World.Files.Unfinished == 0);
        Step(2);
    }

    /// <summary>The world under test.</summary>
    public World World { get; }

    /// <summary>The temporary home's environment (HOME and the XDG folders).</summary>
    public EnvironmentVariables Environment { get; }

    /// <summary>The temporary home folder.</summary>
    public string Home => homePath;

    /// <summary>The fake gallery the world saves to, unless the constructor was given another.</summary>
    public FakeGallery Gallery { get; } = new();

    /// <summary>The advertising service the world uses.</summary>
    public RecordingAdverts Adverts { get; } = new();

    /// <summary>The URLs the world opened.</summary>
    public RecordingUrlOpener Urls { get; } = new();

    /// <summary>Quit requests.</summary>
    public RecordingAppLifetime App { get; } = new();

    /// <summary>What the world copied.</summary>
    public MemoryClipboard Clipboard { get; } = new();

    /// <summary>The files the world moved to the trash.</summary>
    public FakeTrash Trash { get; } = new();

    /// <summary>The log's lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Log => World.Log.Lines;

    /// <summary>The texts of the error lines.</summary>
    public IReadOnlyList<string> Errors => [.. Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)];

    /// <summary>The texts of the information lines.</summary>
    public IReadOnlyList<string> Infos => [.. Log.Where(l => l.Level == LogLevel.Info).Select(l => l.Text)];

    /// <summary>Loads a scene and steps the one frame at whose end it is created (set-ups run on the next frame).</summary>
    public void Load(string scene)
    {
        World.Scenes.Load(scene);
        Step();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Step(int frames = 1, double seconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++)
            World.Loop.Step(seconds);
    }

    /// <summary>Steps frames (letting real time pass) until <paramref name="condition"/> holds; fails after <paramref name="timeoutSeconds"/>.</summary>
    public void StepUntil(Func<bool> condition, double timeoutSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"Still waiting after {timeoutSeconds} s. Log:\n{string.Join("\n", Log.Select(l => $"[{l.Level}] {l.Text}"))}");
            World.Loop.Step(FrameSeconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Steps until no web request is in flight and no component holds a wait open (a queue's pause
    /// between two questions, say), then one frame more so that waiting sequences resume.
    /// </summary>
    public void StepUntilIdle(double timeoutSeconds = 15)
    {
        // A resumed sequence may read its answer away from the main thread, which counts as in flight too.
        do
        {
            StepUntil(() => World.Web.InFlight == 0 && World.Files.Unfinished == 0 && !World.Steps.Waiting.Any(), timeoutSeconds);
            Step(2);
        }
        while (World.Web.InFlight > 0 || World.Files.Unfinished > 0 || World.Steps.Waiting.Any());
    }

    /// <summary>The live object of that name; fails when there is none.</summary>
    public SceneObject Object(string name) =>
        World.Scenes.Find(name) ?? throw new InvalidOperationException($"No object '{name}' is loaded.");

    /// <summary>A component of the named object; fails when there is none.</summary>
    public T Get<T>(string objectName) where T : class =>
        Object(objectName).Get<T>() ?? throw new InvalidOperationException($"Object '{objectName}' carries no {typeof(T).Name}.");

    /// <summary>Taps the centre of the named object, as a person would, and steps the frame that handles it.</summary>
    public void Tap(string objectName) => TapAt(Object(objectName).ScreenRect.Centre);

    /// <summary>Taps a point of the reference layout and steps the frame that handles it.</summary>
    public void TapAt(Vector2 point)
    {
        World.Input.Tap(point);
        Step();
    }

    /// <summary>Taps the named field to focus it, then types <paramref name="text"/> into it.</summary>
    public void Type(string fieldObject, string text)
    {
        Tap(fieldObject);
        World.Input.Type(text);
        Step();
    }

    /// <summary>Presses a key and steps the frame that sees it.</summary>
    public void Press(Key key)
    {
        World.Input.PressKey(key);
        Step();
    }

    /// <summary>The text of the named object's label.</summary>
    public string Label(string objectName) => Get<Label>(objectName).Text;

    /// <summary>The named object's <see cref="RawImageView"/>.</summary>
    public RawImageView Image(string objectName) => Get<RawImageView>(objectName);

    /// <inheritdoc />
    public void Dispose()
    {
        PromptHistory.Of(World).WaitForWrites(TimeSpan.FromSeconds(10));
        ownedHome?.Dispose();
    }
}
