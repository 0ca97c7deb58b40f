using System.Numerics;

namespace Easel.Engine.Core;

/// <summary>Keys that the engine reports to components.</summary>
public enum Key
{
    /// <summary>Escape (the phone's back key).</summary>
    Escape,

    /// <summary>Enter or Return.</summary>
    Enter,

    /// <summary>Backspace: deletes the character before the caret of the focused field.</summary>
    Backspace,

    /// <summary>Up arrow: in a prompt field, the previous (older) prompt.</summary>
    Up,

    /// <summary>Down arrow: in a prompt field, the next (newer) prompt.</summary>
    Down,

    /// <summary>Left arrow.</summary>
    Left,

    /// <summary>Right arrow.</summary>
    Right,

    /// <summary>Page Up.</summary>
    PageUp,

    /// <summary>Page Down.</summary>
    PageDown,
}

/// <summary>
/// Input of one frame. The host (or a test) feeds events at any time on the main thread; they take
/// effect at the start of the next frame and last for that frame. The accelerometer is a reading
/// in units of standard gravity that holds until changed.
/// </summary>
public sealed class Input
{
    private readonly List<Key> pendingKeys = [];
    private readonly List<Vector2> pendingTaps = [];
    private readonly System.Text.StringBuilder pendingText = new();
    private readonly List<Key> keys = [];
    private readonly List<Vector2> taps = [];
    private readonly Dictionary<Key, object> claims = [];
    private float pendingWheel;

    /// <summary>Acceleration along the device's x, y and z axes, in units of standard gravity.</summary>
    public Vector3 Accelerometer { get; set; }

    /// <summary>Text typed during the current frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Taps of the current frame, in reference layout units.</summary>
    public IReadOnlyList<Vector2> Taps => taps;

    /// <summary>Keys that went down during the current frame, in order (repeats included).</summary>
    public IReadOnlyList<Key> KeysDown => keys;

    /// <summary>The wheel's turn of the current frame, in notches (positive is away from the person).</summary>
    public float Wheel { get; private set; }

    /// <summary>True when the current frame has taps, keys, typed text or a wheel turn.</summary>
    public bool HasEvents => taps.Count > 0 || keys.Count > 0 || TypedText.Length > 0 || Wheel != 0;

    /// <summary>True when events wait for the next frame.</summary>
    public bool HasPending => pendingTaps.Count > 0 || pendingKeys.Count > 0 || pendingText.Length > 0 || pendingWheel != 0;

    /// <summary>True when <paramref name="key"/> went down in the current frame and nobody has claimed it.</summary>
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
    public void PressKey(Key key) => pendingKeys.Add(key);

    /// <summary>Reports a tap at a point of the reference layout for the next frame.</summary>
    public void Tap(Vector2 point) => pendingTaps.Add(point);

    /// <summary>Reports typed text for the next frame; it goes to the focused text field.</summary>
    public void Type(string text) => pendingText.Append(text);

    internal void BeginFrame()
    {
        keys.Clear();
        keys.AddRange(pendingKeys);
        pendingKeys.Clear();
        taps.Clear();
        taps.AddRange(pendingTaps);
        pendingTaps.Clear();
        TypedText = pendingText.Length == 0 ? "" : pendingText.ToString();
        pendingText.Clear();
        Wheel = pendingWheel;
        pendingWheel = 0;
    }
}
