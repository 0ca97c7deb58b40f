using System.Numerics;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop.Input;

/// <summary>
/// Where the pointer is on the layout, and a tap for each press on it. A press and release that
/// fell between two polls (a quick touchpad tap) show only in the X server's raw counts: each such
/// click counted before the poll and not seen by the window library becomes a tap in that frame
/// (the server sends a click's raw and window events together, so one counted before the poll is
/// in what the poll reads). While the
/// button stays down after a press, each move of the pointer is a drag (a field selects with it);
/// Shift held with a press goes with the tap. The mouse's back button is the engine's Back key.
/// </summary>
internal sealed class MouseInput(RawButtonClicks raw)
{
    // Raw clicks already weighed, and the count read just before this frame's poll.
    private int weighed;
    private int beforePoll;
    // Raw clicks not yet matched by a press the window library saw (or by a tap made for one).
    private int owed;

    /// <summary>The pointer in reference units, or null when it is off the layout.</summary>
    public Vector2? Pointer { get; private set; }

    /// <summary>True while the left button is held.</summary>
    public bool IsDown { get; private set; }

    /// <summary>True when this frame's feed moved the pointer or changed the button.</summary>
    public bool Changed { get; private set; }

    /// <summary>Called right before the window library polls: the raw clicks the poll has had its chance to show.</summary>
    public void BeforePoll() => beforePoll = raw.Clicks;

    /// <summary>Reads the mouse; a press that <paramref name="hostTakes"/> claims (a notice closed) is no tap for the engine.</summary>
    public void Feed(Engine.Focus.Input input, Letterbox letterbox, Func<Vector2, bool>? hostTakes = null)
    {
        var position = Raylib.GetMousePosition();
        var pointer = letterbox.Holds(position) ? letterbox.ToReference(position) : (Vector2?)null;
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        Changed = pointer != Pointer || down != IsDown;
        Pointer = pointer;
        IsDown = down;
        // Clicks counted before this poll: the window library has had the poll to show them.
        owed += beforePoll - weighed;
        weighed = beforePoll;
        // X's button 8 (back, on a mouse that has one) reaches raylib as its fourth button, named Side.
        if (Raylib.IsMouseButtonPressed(MouseButton.Side))
            input.PressKey(new KeyStroke(Key.Back));
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var modifiers = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? KeyModifiers.Shift : KeyModifiers.None;
        if (pressed)
            owed--;
        // Every raw press weighed and the button up: a press seen without a raw count (raw events missing) owes nothing.
        if (owed < 0 && !down && raw.Presses == weighed)
            owed = 0;
        // The tap goes on the press: a quick click whose release falls in the same frame still counts.
        if (pressed && Pointer is { } point)
        {
            if (hostTakes?.Invoke(point) != true)
                input.Tap(point, modifiers);
        }
        else if (down && Changed && Pointer is { } held)
        {
            input.Drag(held);
        }
        else if (owed > 0 && !down)
        {
            owed--;
            if (Pointer is { } at && Raylib.IsCursorOnScreen())
            {
                if (hostTakes?.Invoke(at) != true)
                    input.Tap(at);
                Changed = true;
            }
        }
    }
}
