using System.Numerics;
using Easel.Engine.Services;
using Easel.Engine.Ui;

namespace Easel.Engine.Status;

/// <summary>
/// What a host shows around the screen, published by the engine at the end of every frame: whether
/// time is paused, the exchanges the screen waits for, the problems of the frame, the screen's
/// failed tries, where pop-ups cover it and the tilt reading. A host draws its overlays from this
/// alone. Main thread only.
/// </summary>
public sealed class FrameStatus
{
    private readonly World world;
    private List<WaitingExchange> waiting = [];
    private List<WaitingExchange> waitedBefore = [];
    private readonly List<EndedExchange> ended = [];
    private readonly List<Problem> problems = [];
    private readonly List<LayoutRect> popUps = [];
    private readonly List<BannerPosition> banners = [];
    private List<FailedTry> failedTries = [];
    private List<FailedTry> previousTries = [];
    // Each object's picture area, in the objects' order.
    private readonly List<RawImageView> areas = [];
    private Label? titleLabel;
    // The components' count of comings and goings when the setting and the areas were last looked for.
    private int componentsVersion = -1;
    private long logMark;
    private readonly PictureCover cover;
    private long published;

    internal FrameStatus(World world)
    {
        this.world = world;
        cover = new PictureCover(world);
    }

    /// <summary>
    /// Whether the app is paused: written by the component that pauses time (with the time scale),
    /// kept across scenes. False at the start.
    /// </summary>
    public bool Paused
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            world.Changes.Mark();
        }
    }

    /// <summary>
    /// The text of the screen's title label (the first object marked <see cref="SceneObject.ScreenTitle"/>,
    /// active or not), as it stands at the end of this frame; null when the screen has none.
    /// </summary>
    public string? Title { get; private set; }

    /// <summary>The tilt reading of this frame while a live component moves by it; null otherwise.</summary>
    public Vector3? Tilt { get; private set; }

    /// <summary>
    /// The voice the screen's problems are told in: the first a live component gives
    /// (<see cref="Behaviour.ProblemVoice"/>), else null.
    /// </summary>
    public string? ProblemVoice { get; private set; }

    /// <summary>
    /// The exchanges live components of the screen wait for, each with the picture area it belongs to;
    /// a sent request of a step sequence and a component's own exchange (see <see cref="Behaviour"/>'s
    /// <c>StartWaiting</c>) alike.
    /// </summary>
    public IReadOnlyList<WaitingExchange> Waiting => waiting;

    /// <summary>The exchanges of <see cref="Waiting"/> in the previous frame that are no longer waited for, with how each ended.</summary>
    public IReadOnlyList<EndedExchange> Ended => ended;

    /// <summary>The error lines written since the previous frame, oldest first, as a person is told of them.</summary>
    public IReadOnlyList<Problem> Problems => problems;

    /// <summary>The active picture areas of the screen whose last try failed (see <see cref="RawImageView.LastFailure"/>).</summary>
    public IReadOnlyList<FailedTry> FailedTries => failedTries;

    /// <summary>
    /// The rects of the active objects of pop-ups (see <see cref="SceneObject.PopUp"/>): a host draws
    /// those objects above its own marks, and a press there is the pop-up's, not a mark's.
    /// </summary>
    public IReadOnlyList<LayoutRect> PopUps => popUps;

    /// <summary>The positions of the banners to draw (a view that holds an advert), oldest view first.</summary>
    public IReadOnlyList<BannerPosition> Banners => banners;

    /// <summary>
    /// The textures that a view showed and none shows since this frame: their view was destroyed (with
    /// its scene, say) or given another picture. A host releases what it holds for them (a GPU copy)
    /// now; one shown again later is uploaded again. The textures themselves stay whole.
    /// </summary>
    public IReadOnlyList<Graphics.Texture> TexturesLetGo => world.ShownTextures.LetGo;

    /// <summary>Whether the screen has a picture area (a <see cref="RawImageView"/>), which an exchange may fill.</summary>
    public bool HasPictureAreas => areas.Count > 0;

    /// <summary>
    /// True when a picture hides <paramref name="label"/>: its object lies wholly inside a later active
    /// object that shows a picture or a failed try's line, so a host leaves the label out.
    /// </summary>
    public bool HiddenByAPicture(Label label) => cover.Hides(label, published);

    /// <summary>True when a pop-up covers <paramref name="point"/> (reference units).</summary>
    public bool Covered(Vector2 point)
    {
        foreach (var rect in popUps)
        {
            if (rect.Contains(point))
                return true;
        }
        return false;
    }

    /// <summary>Says, during this frame, that a live component moves by the tilt <paramref name="reading"/>.</summary>
    public void ShowTilt(Vector3 reading) => Tilt = reading;

    internal void BeginFrame() => Tilt = null;

    // End of the frame, after destroys and scene loads: what the host shows until the next one.
    internal void Publish()
    {
        published++;
        // What components declare by type and the picture areas are looked for again only when components come or go.
        if (componentsVersion != world.ComponentsVersion)
        {
            ProblemVoice = FindProblemVoice();
            FindAreas();
            titleLabel = FindTitle();
            componentsVersion = world.ComponentsVersion;
        }
        Title = titleLabel is { IsDestroyed: false } label ? label.Text : null;
        TakeWaiting();
        TakeProblems();
        TakeFailedTries();
        TakePopUps();
        TakeBanners();
        world.ShownTextures.Publish();
    }

    // Every frame: a pop-up opens and closes by switching its objects on and off.
    private void TakePopUps()
    {
        popUps.Clear();
        var objects = world.Scenes.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var sceneObject = objects[i];
            if (!sceneObject.InPopUp || !sceneObject.IsActive)
                continue;
            var rect = sceneObject.ScreenRect;
            if (rect.Width > 0 && rect.Height > 0)
                popUps.Add(rect);
        }
    }

    // Every frame: views load and go on their service's schedule. By index, as below.
    private void TakeBanners()
    {
        banners.Clear();
        var views = world.Platform.Adverts.Views;
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i] is { IsDestroyed: false, IsLoaded: true } view)
                banners.Add(view.Position);
        }
    }

    // By index: a foreach over the lists' interfaces would allocate an enumerator for every object
    // of the screen.
    private string? FindProblemVoice()
    {
        var objects = world.Scenes.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (!components[j].IsDestroyed && components[j].ProblemVoice is { } setting)
                    return setting;
            }
        }
        return null;
    }

    private Label? FindTitle()
    {
        var objects = world.Scenes.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].ScreenTitle)
                return objects[i].Get<Label>();
        }
        return null;
    }

    private void FindAreas()
    {
        areas.Clear();
        var objects = world.Scenes.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Get<RawImageView>() is { } area)
                areas.Add(area);
        }
    }

    private void TakeWaiting()
    {
        (waitedBefore, waiting) = (waiting, waitedBefore);
        waiting.Clear();
        FindWaiting();
        ended.Clear();
        foreach (var before in waitedBefore)
        {
            if (!StillWaiting(before.Exchange))
                ended.Add(EndedExchange.Of(before.Exchange));
        }
    }

    // A loop rather than a lambda, as in Earlier: a handful of exchanges at most.
    private bool StillWaiting(object exchange)
    {
        foreach (var now in waiting)
        {
            if (ReferenceEquals(now.Exchange, exchange))
                return true;
        }
        return false;
    }

    private void FindWaiting()
    {
        if (!world.Steps.MayWait)
            return;
        // The screen's largest area is looked for once, however many exchanges fall back to it.
        RawImageView? largest = null;
        var looked = false;
        foreach (var exchange in world.Steps.Waiting)
        {
            var area = PictureAreas.Own(exchange.Owner);
            if (area is null && !looked)
            {
                largest = PictureAreas.Largest(world);
                looked = true;
            }
            waiting.Add(exchange with { Area = area ?? largest });
        }
    }

    private void TakeProblems()
    {
        problems.Clear();
        var written = world.Log.Written;
        if (written == logMark)
            return;
        foreach (var line in world.Log.LatestSince(logMark, (int)Math.Min(int.MaxValue, written - logMark)))
        {
            if (line.Level == LogLevel.Error)
                problems.Add(Problem.Of(line, world.Wording, ProblemVoice));
        }
        logMark = written;
    }

    private void TakeFailedTries()
    {
        // A try's problem is made once, and again only when its line or the screen's voice changes.
        (previousTries, failedTries) = (failedTries, previousTries);
        failedTries.Clear();
        for (var i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            if (!area.Object.IsActive || area is not { IsDestroyed: false, LastFailureLine: { } line })
                continue;
            failedTries.Add(Earlier(area, line) ?? new FailedTry(area, line, Problem.Of(line, world.Wording, ProblemVoice), ProblemVoice));
        }
        previousTries.Clear();
    }

    // A loop rather than a lambda: a closure over the loop's variables would be made for every object, every tick.
    private FailedTry? Earlier(RawImageView area, LogLine line)
    {
        foreach (var tried in previousTries)
        {
            if (ReferenceEquals(tried.Area, area) && tried.Line == line && tried.Voice == ProblemVoice)
                return tried;
        }
        return null;
    }
}
