using System.Numerics;
using Raylib_cs;

namespace Easel.Desktop.Input;

/// <summary>Where the pointer is on the layout, and a tap for each press on it.</summary>
internal sealed class MouseInput
{
    /// <summary>The pointer in reference units, or null when it is off the layout.</summary>
    public Vector2? Pointer { get; private set; }

    /// <summary>True while the left button is held.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Reads the mouse; a press that <paramref name="hostTakes"/> claims (a notice closed) is no tap for the engine.</summary>
    public void Feed(Engine.Core.Input input, Letterbox letterbox, Func<Vector2, bool>? hostTakes = null)
    {
        var position = Raylib.GetMousePosition();
        Pointer = letterbox.Holds(position) ? letterbox.ToReference(position) : null;
        IsDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The tap goes on the press: a quick click whose release falls in the same frame still counts.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && Pointer is { } point && hostTakes?.Invoke(point) != true)
            input.Tap(point);
    }
}
