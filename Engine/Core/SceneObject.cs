using System.Numerics;

namespace Easel.Engine.Core;

/// <summary>
/// An object of a scene: a name, an active flag, a layout rect, an optional parent and its components.
/// Created by the scene loader or by <see cref="World.CreateObject"/>; main thread only.
/// </summary>
public sealed class SceneObject : IExists
{
    private readonly List<Behaviour> components = [];

    internal SceneObject(World world, string name, bool active)
    {
        World = world;
        Name = name;
        ActiveSelf = active;
    }

    /// <summary>The world the object lives in.</summary>
    public World World { get; }

    /// <summary>The object's name, as the scene gives it.</summary>
    public string Name { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; }

    /// <summary>The object whose activity this one follows, if any.</summary>
    public SceneObject? Parent { get; internal set; }

    /// <summary>Active when its own flag and every parent's flag are on, and it is not destroyed.</summary>
    public bool IsActive => !IsDestroyed && ActiveSelf && (Parent is null || Parent.IsActive);

    /// <summary>Where the object sits in the portrait layout.</summary>
    public LayoutRect Rect
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Where the object sits in the wide layout; null to follow its portrait place (<see cref="Arrangements.Follow"/>).</summary>
    public LayoutRect? WideRect
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>
    /// True for an object that opens over the screen (a list or a panel to choose from): it and its
    /// children are drawn above everything, the host's own marks included, and take the taps in their
    /// rects before anything else. Scene data sets it with <c>"popUp": true</c>.
    /// </summary>
    public bool PopUp
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>
    /// True for the object whose label names the screen: the first such object's text is the frame's
    /// <see cref="Status.FrameStatus.Title"/>. Scene data sets it with <c>"screenTitle": true</c>.
    /// </summary>
    public bool ScreenTitle { get; init; }

    /// <summary>True when this object or one of its parents is a <see cref="PopUp"/>.</summary>
    public bool InPopUp => PopUp || Parent?.InPopUp == true;

    /// <summary>The rect of the arrangement the world is in.</summary>
    public LayoutRect ArrangedRect => World.Arrangement == Arrangement.Wide ? WideRect ?? Arrangements.Follow(Rect) : Rect;

    /// <summary>Offset from <see cref="Rect"/> in reference units, y up; moved by components.</summary>
    public Vector3 Position
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Rotation about the z axis, in degrees, counter-clockwise; orients <see cref="MoveLocal"/>.</summary>
    public float RotationDegrees
    {
        get;
        set => Change(ref field, value);
    }

    /// <inheritdoc />
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object is kept across scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Behaviour> Components => components;

    /// <summary>The rectangle on screen: <see cref="ArrangedRect"/> moved by <see cref="Position"/> (y flipped).</summary>
    public LayoutRect ScreenRect
    {
        get
        {
            var rect = ArrangedRect;
            return rect with { X = rect.X + Position.X, Y = rect.Y - Position.Y };
        }
    }

    /// <summary>Switches the object on or off. Set-up is not repeated when it comes on again.</summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active)
            return;
        ActiveSelf = active;
        if (active)
            World.ObjectSwitchedOn();
        World.Changes.Mark();
    }

    /// <summary>The first live component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    /// <summary>Adds a component; its creation hook runs at once and its set-up at the next frame.</summary>
    public T Add<T>() where T : Behaviour, new()
    {
        var component = new T();
        Attach(component);
        World.RunCreation(component);
        return component;
    }

    /// <summary>Adds a component of a type chosen at run time (a behaviour with a parameterless constructor), as <see cref="Add{T}"/>.</summary>
    public Behaviour Add(Type type)
    {
        if (!type.IsSubclassOf(typeof(Behaviour)) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} is not a component class with a parameterless constructor.", nameof(type));
        var component = (Behaviour)Activator.CreateInstance(type)!;
        Attach(component);
        World.RunCreation(component);
        return component;
    }

    /// <summary>Moves the object along its own axes, turned by <see cref="RotationDegrees"/>.</summary>
    public void MoveLocal(Vector3 delta)
    {
        var radians = RotationDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        Position += new Vector3(delta.X * cos - delta.Y * sin, delta.X * sin + delta.Y * cos, delta.Z);
    }

    internal void Attach(Behaviour component)
    {
        component.Object = this;
        components.Add(component);
        World.Register(component);
    }

    internal void Detach(Behaviour component) => components.Remove(component);

    private void Change<T>(ref T store, T value)
    {
        if (EqualityComparer<T>.Default.Equals(store, value))
            return;
        store = value;
        World.Changes.Mark();
    }
}
