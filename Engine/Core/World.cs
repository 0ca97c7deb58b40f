using Easel.Engine.Data;
using Easel.Engine.Graphics;
using Easel.Engine.Net;
using Easel.Engine.Services;
using Easel.Engine.Settings;

namespace Easel.Engine.Core;

/// <summary>What a world is made from: the host's services, the settings and the scenes.</summary>
public sealed class WorldSetup
{
    /// <summary>The host's services.</summary>
    public required Platform Platform { get; init; }

    /// <summary>The app's settings.</summary>
    public required EaselSettings Settings { get; init; }

    /// <summary>The scenes that can be loaded.</summary>
    public required SceneLibrary Scenes { get; init; }

    /// <summary>The component classes scene data may name.</summary>
    public required ComponentTypes Types { get; init; }

    /// <summary>Where the app keeps files; the process's XDG folders by default.</summary>
    public AppPaths? Paths { get; init; }

    /// <summary>The log to write to; a new one by default.</summary>
    public Log? Log { get; init; }

    /// <summary>The writer every file of the world goes through; a new one by default.</summary>
    public FileWrites? Files { get; init; }

    /// <summary>How the app words the problems a person is told of; the plain wording by default.</summary>
    public IProblemWording? Wording { get; init; }

    /// <summary>How the app answers what a host asks of it; true when it did. None by default: nothing answers.</summary>
    public Func<World, HostRequest, bool>? Answer { get; init; }
}

/// <summary>
/// One running app: its scenes and components and every engine service they use. Everything but
/// <see cref="MainThread"/>, <see cref="Log"/>, <see cref="Changes"/>, <see cref="Files"/> and <see cref="Saves"/> is for
/// the main thread (see <see cref="MainThreadContext.Install"/>); debug builds check that for the
/// scenes, input, focus, steps, time, random numbers, sprites and the arrangement, and for every
/// control and texture.
/// </summary>
public sealed class World
{
    private readonly List<Behaviour> snapshot = [];
    // So that a tick touches only what has work: the components not yet set up (usually none) and
    // those whose type has a frame call (a few of a screen's many); both in the order they joined.
    private readonly List<Behaviour> awaitingSetUp = [];
    private readonly List<Behaviour> framed = [];
    // Set when a component joins or an object is switched on: only then may one awaiting set-up be due.
    private bool setUpsMayBeDue;
    private readonly List<object> pendingDestroys = [];
    private readonly Func<World, HostRequest, bool>? answer;

    /// <summary>Makes a world; no scene is loaded until <see cref="SceneLoader.Load(string)"/> and a frame.</summary>
    public World(WorldSetup setup)
    {
        Platform = setup.Platform;
        Settings = setup.Settings;
        Wording = setup.Wording ?? PlainWording.Instance;
        answer = setup.Answer;
        Paths = setup.Paths ?? new AppPaths(EnvironmentVariables.OfProcess());
        Log = setup.Log ?? new Log();
        foreach (var secret in Settings.SecretValues())
            Log.Redact(secret);
        MainThread = new MainThreadContext(error => Failure.Report(Log, null, "main-thread task", error));
        Steps = new StepRunner(Log);
        FailedTries = new FailedTries(Log);
        foreach (var problem in Settings.Problems())
            Log.Error(problem);
        Web = new Web(MainThread, TimeSpan.FromSeconds(Settings.WebTimeoutSeconds), (long)(Settings.WebMaxResponseMiB * (1 << 20)));
        Scenes = new SceneLoader(this, setup.Scenes, setup.Types);
        Controls = new ControlInput(this);
        Loop = new FrameLoop(this);
        Status = new FrameStatus(this);
        Files = setup.Files ?? new FileWrites();
        SweepLeftovers();
    }

    /// <summary>Hands the app what a host asks of it; true when the app answered (main thread).</summary>
    public bool Ask(HostRequest request) => answer?.Invoke(this, request) ?? false;

    /// <summary>The log; secrets from the settings are masked in it.</summary>
    public Log Log { get; }

    /// <summary>What a host shows around the screen, published at the end of every frame.</summary>
    public FrameStatus Status { get; }

    // Which textures views show, so that the host hears when one is shown no more.
    internal ShownTextures ShownTextures { get; } = new();

    /// <summary>Whether the screen may have changed since the host last drew it.</summary>
    public ScreenChanges Changes { get; } = new();

    /// <summary>Frame time and the global time scale.</summary>
    public Clock Clock
    {
        get
        {
            MainThread.CheckAccess("The clock");
            return field;
        }
    } = new();

    /// <summary>The app's one random number generator.</summary>
    public Rng Rng
    {
        get
        {
            MainThread.CheckAccess("The random numbers");
            return field;
        }
    } = new();

    /// <summary>The layout the host shows, chosen from its window's shape; objects report the rect of this one.</summary>
    public Arrangement Arrangement
    {
        get;
        set
        {
            MainThread.CheckAccess("The arrangement");
            if (field == value)
                return;
            field = value;
            Changes.Mark();
        }
    }

    /// <summary>This frame's input.</summary>
    public Input Input
    {
        get
        {
            MainThread.CheckAccess("The input");
            return field;
        }
    } = new();

    /// <summary>Focus and hit-testing.</summary>
    public ControlInput Controls
    {
        get
        {
            MainThread.CheckAccess("Focus and hit-testing");
            return field;
        }
    }

    /// <summary>Scene loading and the loaded objects.</summary>
    public SceneLoader Scenes
    {
        get
        {
            MainThread.CheckAccess("The scene loader");
            return field;
        }
    }

    /// <summary>The step sequences.</summary>
    public StepRunner Steps
    {
        get
        {
            MainThread.CheckAccess("The step sequences");
            return field;
        }
    }

    // Where the failures of exchanges go to be shown.
    internal FailedTries FailedTries { get; }

    /// <summary>Web requests.</summary>
    public Web Web { get; }

    /// <summary>The host's services.</summary>
    public Platform Platform { get; }

    /// <summary>The settings.</summary>
    public EaselSettings Settings { get; }

    /// <summary>The app's folders.</summary>
    public AppPaths Paths { get; }

    /// <summary>How the app words the problems a person is told of.</summary>
    public IProblemWording Wording { get; }

    /// <summary>Sprites that scene data names.</summary>
    public SpriteLibrary Sprites
    {
        get
        {
            MainThread.CheckAccess("The sprites");
            return field;
        }
    } = new();

    /// <summary>Work posted here from any thread runs on the main thread during the next frame.</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>Writes files on workers; see <see cref="FileWrites"/>. Safe on any thread.</summary>
    public FileWrites Files { get; }

    /// <summary>The pictures being encoded and written.</summary>
    public SavesUnderWay Saves { get; } = new();

    /// <summary>
    /// For quitting, on the main thread once frames have stopped: runs main-thread work until every
    /// save under way has ended or <paramref name="timeout"/> has passed, and returns the names of
    /// the saves still not finished.
    /// </summary>
    public IReadOnlyList<string> FinishSaves(TimeSpan timeout)
    {
        using var mainThread = MainThread.Install();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Saves.Running.Count > 0 && clock.Elapsed < timeout)
        {
            // An encode ends on a worker and resumes here; only the continuations run, not a frame.
            if (MainThread.Pump() == 0)
                Thread.Sleep(5);
        }
        return Saves.Running;
    }

    /// <summary>Steps frames.</summary>
    public FrameLoop Loop { get; }

    /// <summary>Makes an object outside any scene file; it belongs to the loaded scene.</summary>
    public SceneObject CreateObject(string name, bool active = true)
    {
        var sceneObject = new SceneObject(this, name, active);
        Scenes.Add(sceneObject);
        return sceneObject;
    }

    /// <summary>Destroys an object and its components at the end of the frame.</summary>
    public void Destroy(SceneObject sceneObject)
    {
        pendingDestroys.Add(sceneObject);
        Changes.Mark();
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Behaviour component)
    {
        pendingDestroys.Add(component);
        Changes.Mark();
    }

    internal void Register(Behaviour component)
    {
        awaitingSetUp.Add(component);
        setUpsMayBeDue = true;
        if (FrameCalls.Has(component))
            framed.Add(component);
        ComponentsVersion++;
        Changes.Mark();
    }

    /// <summary>Changes whenever a component joins or leaves the world.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void RunCreation(Behaviour component) => Guard(component, "creation", static c => c.OnCreated());

    /// <summary>An object was switched on: components of it that wait for their set-up may now have it.</summary>
    internal void ObjectSwitchedOn() => setUpsMayBeDue = true;

    internal void RunSetUps()
    {
        if (awaitingSetUp.Count == 0 || !setUpsMayBeDue)
            return;
        setUpsMayBeDue = false;
        var any = false;
        foreach (var component in Snapshot(awaitingSetUp))
        {
            if (component.isSetUp || component.IsDestroyed || !component.Object.IsActive)
                continue;
            component.isSetUp = true;
            any = true;
            Guard(component, "set-up", static c => c.OnSetUp());
        }
        if (!any)
            return;
        awaitingSetUp.RemoveAll(static component => component.isSetUp);
        Changes.Mark();
    }

    internal void RunFrameCalls()
    {
        foreach (var component in Snapshot(framed))
        {
            if (component.isSetUp && !component.IsDestroyed && component.Object.IsActive)
                Guard(component, "frame", static c => c.OnFrame());
        }
    }

    // End of frame: destroys asked for, then a pending scene load; repeated while creation hooks ask for more.
    internal void ApplyEndOfFrame()
    {
        for (var round = 0; round < 8; round++)
        {
            while (pendingDestroys.Count > 0)
            {
                var batch = pendingDestroys.ToArray();
                pendingDestroys.Clear();
                foreach (var thing in batch)
                {
                    if (thing is SceneObject sceneObject)
                        DestroyNow(sceneObject);
                    else if (thing is Behaviour component)
                        DestroyNow(component);
                }
            }
            if (!Scenes.ApplyPendingLoad())
                return;
            Controls.FocusOpeningField();
            Changes.Mark();
        }
        Log.Error("Scenes kept asking for further loads during one frame; the rest waits for the next frame.");
    }

    internal void DestroyNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
            return;
        foreach (var child in Scenes.Objects.Where(o => o.Parent == sceneObject).ToList())
            DestroyNow(child);
        foreach (var component in sceneObject.Components.ToList())
            DestroyNow(component);
        sceneObject.IsDestroyed = true;
        Scenes.Remove(sceneObject);
    }

    internal void DestroyNow(Behaviour component)
    {
        if (component.destroyed)
            return;
        Guard(component, "tear-down", static c => c.OnTearDown());
        component.destroyed = true;
        if (component is Ui.Control control)
            control.EndShowing();
        Steps.DropAllOf(component);
        awaitingSetUp.Remove(component);
        framed.Remove(component);
        ComponentsVersion++;
        component.Object.Detach(component);
    }

    private List<Behaviour> Snapshot(List<Behaviour> components)
    {
        snapshot.Clear();
        snapshot.AddRange(components);
        return snapshot;
    }

    private void Guard(Behaviour component, string work, Action<Behaviour> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception error)
        {
            Failure.Report(Log, component, work, error);
        }
    }

    // Writes cut short by a kill leave their temporary files; a minute's age keeps another instance's current ones.
    private void SweepLeftovers()
    {
        string[] folders;
        int removed;
        try
        {
            folders = [Paths.PersistentDataFolder, Path.GetDirectoryName(Paths.UserSettingsFile)!];
            removed = folders.Sum(folder => AtomicFile.SweepLeftovers(folder, TimeSpan.FromMinutes(1)));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot reach holds nothing we could remove; its writes report themselves.
            return;
        }
        if (removed > 0)
            Log.Info($"Removed {removed} temporary file{(removed == 1 ? "" : "s")} left by interrupted writes in {string.Join(" and ", folders)}.");
    }
}
