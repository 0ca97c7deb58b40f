using System.Diagnostics.CodeAnalysis;
using Easel.Engine.Ui;

namespace Easel.Engine.Core;

/// <summary>
/// Base of every component. The engine calls the hooks on the main thread: <see cref="OnCreated"/>
/// right after the scene filled the fields, <see cref="OnSetUp"/> once, the first time the object is
/// active at a frame's start, <see cref="OnFrame"/> every frame while active, and
/// <see cref="OnTearDown"/> when the component or its object is destroyed.
/// </summary>
public abstract class Behaviour : IExists
{
    /// <summary>The object that carries this component.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>The world this component runs in: every engine service is reached through it.</summary>
    protected World World => Object.World;

    /// <summary>The world's log.</summary>
    protected Log Log => Object.World.Log;

    /// <inheritdoc />
    public bool IsDestroyed => destroyed || Object is null || Object.IsDestroyed;

    /// <summary>
    /// The picture area this component's exchanges fill: the host shows their busy mark there, and
    /// the engine the failure of the last try. Null (the default): the screen's largest picture area.
    /// </summary>
    public virtual RawImageView? PictureArea => null;

    /// <summary>
    /// The voice the app's wording (see <see cref="Net.IProblemWording"/>) tells the screen's problems
    /// in while this component is live; null (the default) for the plain one.
    /// </summary>
    public virtual string? ProblemVoice => null;

    internal bool destroyed;
    internal bool isSetUp;

    /// <summary>True when <paramref name="thing"/> is set and has not been destroyed by the engine.</summary>
    public static bool Exists([NotNullWhen(true)] object? thing) =>
        thing is not null && !(thing is IExists live && live.IsDestroyed);

    /// <summary>Runs once, when the scene has created and filled the component.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Runs once in the component's life, the first frame its object is active.</summary>
    protected internal virtual void OnSetUp() { }

    /// <summary>Runs every frame while the object is active, after all set-ups of that frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Runs when the component or its object is destroyed.</summary>
    protected internal virtual void OnTearDown() { }

    /// <summary>
    /// Starts a step sequence owned by this component: its first step runs at once; after each
    /// yielded wait it resumes on the first frame after that wait ended. Dropped and disposed
    /// when the component is destroyed.
    /// </summary>
    protected void StartSteps(IEnumerator<StepWait?> steps) => World.Steps.Start(this, steps);

    /// <summary>
    /// Says that this component waits for an exchange that is no step sequence until the handle is
    /// disposed: it counts as waiting like a sent request of a sequence, and errors logged in the
    /// rest of the calling <c>async</c> method (an error escaping it too) are this component's
    /// failures. Call it on the main thread at the start of that method, with <c>using</c>.
    /// </summary>
    protected ExchangeWait StartWaiting() => World.Steps.StartWaiting(this);

    /// <summary>Destroys a scene object (with its components) at the end of the frame.</summary>
    protected void Destroy(SceneObject sceneObject) => World.Destroy(sceneObject);

    /// <summary>Destroys a component at the end of the frame; its object stays.</summary>
    protected void Destroy(Behaviour component) => World.Destroy(component);
}
