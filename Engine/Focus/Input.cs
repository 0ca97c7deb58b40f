using System.Numerics;

namespace Easel.Engine.Focus;

/// <summary>Keys that the engine reports to components.</summary>
public enum Key
{
    /// <summary>Escape: cancels the waits of the screen while any goes on; else the components' (the pause, a view's close).</summary>
    Escape,

    /// <summary>Enter or Return.</summary>
    Enter,

    /// <summary>Backspace: deletes the character before the caret of the focused field.</summary>
    Backspace,

    /// <summary>Up arrow: in a prompt field, the line above, or on the first line the previous (older) prompt.</summary>
    Up,

    /// <summary>Down arrow: in a prompt field, the line below, or on the last line the next (newer) prompt.</summary>
    Down,

    /// <summary>Left arrow.</summary>
    Left,

    /// <summary>Right arrow.</summary>
    Right,

    /// <summary>Page Up.</summary>
    PageUp,

    /// <summary>Page Down.</summary>
    PageDown,

    /// <summary>Home: the start of the text.</summary>
    Home,

    /// <summary>End: the end of the text.</summary>
    End,

    /// <summary>Delete: deletes the character after the caret.</summary>
    Delete,

    /// <summary>Tab: the focus to the next control (with Shift, the previous one).</summary>
    Tab,

    /// <summary>The space bar (its character comes as typed text as well).</summary>
    Space,

    /// <summary>The letter key A (reported with Control held: select all).</summary>
    A,

    /// <summary>The letter key C (reported with Control held: copy).</summary>
    C,

    /// <summary>The letter key Q (reported with Control held: quit).</summary>
    Q,

    /// <summary>The letter key S (reported with Control held: save).</summary>
    S,

    /// <summary>The letter key V (reported with Control held: paste).</summary>
    V,

    /// <summary>The letter key X (reported with Control held: cut).</summary>
    X,

    /// <summary>The letter key Y (reported with Control held: redo).</summary>
    Y,

    /// <summary>The letter key Z (reported with Control held: undo; with Shift too, redo).</summary>
    Z,

    /// <summary>The mouse's back button: taps the screen's Back button.</summary>
    Back,
}

/// <summary>
/// Input of one frame. The host (or a test) feeds events at any time on the main thread; they take
/// effect at the start of the next frame, in the order fed, and last for that frame. The
/// accelerometer is a reading in units of standard gravity that holds until changed.
/// </summary>
public sealed class Input
{
    private readonly List<InputEvent> pending = [];
    private readonly List<InputEvent> events = [];
    private readonly List<Vector2> taps = [];
    private readonly List<Key> keys = [];
    private readonly Dictionary<Key, object> claims = [];
    private readonly List<string> pendingFiles = [];
    private readonly List<string> files = [];
    private float pendingWheel;

    /// <summary>The most files handed in one frame; more are left out.</summary>
    public const int MaxHandedFiles = 16;

    /// <summary>Acceleration along the device's x, y and z axes, in units of standard gravity.</summary>
    public Vector3 Accelerometer { get; set; }

    /// <summary>Text typed during the current frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Taps of the current frame, in reference layout units.</summary>
    public IReadOnlyList<Vector2> Taps => taps;

    /// <summary>
    /// Keys that went down during the current frame, in order (repeats included), that the focused
    /// control and the focus keys did not use: Up on a field's first line is here, Tab never is.
    /// </summary>
    public IReadOnlyList<Key> KeysDown => keys;

    /// <summary>The wheel's turn of the current frame, in notches (positive is away from the person).</summary>
    public float Wheel { get; private set; }

    /// <summary>
    /// Files handed to the app from outside in the current frame, as full paths: dropped on the window,
    /// or named on the command line (handed with the first frame).
    /// </summary>
    public IReadOnlyList<string> HandedFiles => files;

    /// <summary>True when the current frame has taps, keys, typed text, a wheel turn or handed files.</summary>
    public bool HasEvents => events.Count > 0 || Wheel != 0 || files.Count > 0;

    internal IReadOnlyList<InputEvent> Events => events;

    /// <summary>True when <paramref name="key"/> went down in the current frame, was left for components and nobody has claimed it.</summary>
    public bool KeyWentDown(Key key) => keys.Contains(key) && !claims.ContainsKey(key);

    /// <summary>True when <paramref name="key"/> went down in the current frame and <paramref name="owner"/> holds its claim.</summary>
    public bool ClaimedKeyWentDown(Key key, object owner) =>
        keys.Contains(key) && claims.TryGetValue(key, out var holder) && ReferenceEquals(holder, owner);

    /// <summary>
    /// Takes <paramref name="key"/> for <paramref name="owner"/> alone until released: a view laid over
    /// a screen answers Escape itself instead of the app-wide pause.
    /// </summary>
    public void Claim(Key key, object owner) => claims[key] = owner;

    /// <summary>Gives back a claim that <paramref name="owner"/> holds; another's claim stays.</summary>
    public void Release(Key key, object owner)
    {
        if (claims.TryGetValue(key, out var holder) && ReferenceEquals(holder, owner))
            claims.Remove(key);
    }

    /// <summary>Reports a turn of the wheel for the next frame.</summary>
    public void TurnWheel(float notches) => pendingWheel += notches;

    /// <summary>Reports a key press for the next frame.</summary>
    public void PressKey(Key key) => PressKey(new KeyStroke(key));

    /// <summary>Reports a key press, with the modifiers held, for the next frame.</summary>
    public void PressKey(KeyStroke stroke) => pending.Add(new InputEvent(InputKind.Key, default, "", stroke));

    /// <summary>Reports a tap (a press of the pointer) at a point of the reference layout for the next frame.</summary>
    public void Tap(Vector2 point, KeyModifiers modifiers = KeyModifiers.None) =>
        pending.Add(new InputEvent(InputKind.Tap, point, "", new KeyStroke(default, modifiers)));

    /// <summary>Reports that the pointer, still pressed since its last tap, moved to <paramref name="point"/> (reference units).</summary>
    public void Drag(Vector2 point) => pending.Add(new InputEvent(InputKind.Drag, point, "", default));

    /// <summary>Reports files handed in from outside for the next frame; past <see cref="MaxHandedFiles"/> a frame they are left out.</summary>
    public void HandFiles(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (pendingFiles.Count < MaxHandedFiles)
                pendingFiles.Add(path);
        }
    }

    /// <summary>Reports typed text for the next frame; it goes to the focused text field.</summary>
    public void Type(string text)
    {
        if (text.Length > 0)
            pending.Add(new InputEvent(InputKind.Text, default, text, default));
    }

    internal void BeginFrame()
    {
        events.Clear();
        events.AddRange(pending);
        pending.Clear();
        taps.Clear();
        keys.Clear();
        files.Clear();
        files.AddRange(pendingFiles);
        pendingFiles.Clear();
        var typed = new System.Text.StringBuilder();
        foreach (var item in events)
        {
            if (item.Kind == InputKind.Tap)
                taps.Add(item.Point);
            else if (item.Kind == InputKind.Text)
                typed.Append(item.Text);
        }
        TypedText = typed.ToString();
        Wheel = pendingWheel;
        pendingWheel = 0;
    }

    // The controls pass on a key they did not use.
    internal void LeaveForComponents(Key key) => keys.Add(key);
}

internal enum InputKind
{
    Tap,
    Drag,
    Text,
    Key,
}

// One event as fed; a tap carries its modifiers in the stroke.
internal readonly record struct InputEvent(InputKind Kind, Vector2 Point, string Text, KeyStroke Stroke);
