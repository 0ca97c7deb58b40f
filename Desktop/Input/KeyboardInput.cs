using System.Text;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop.Input;

/// <summary>
/// Keys and typed characters to the engine: text (any script) from the character queue; editing,
/// focus and screen keys from the key queue, with the modifiers held, plus key repeat for the keys
/// that repeat when held. The letters go as keys only with Control (Control+C and the like). F1,
/// F11, Page Up and Page Down are the host's own; End goes to the engine and, while the console
/// shows, to the console too.
/// </summary>
internal sealed class KeyboardInput
{
    private const int PageRows = 20;

    // Held, these repeat: they step through text.
    private static readonly (KeyboardKey Raylib, Key Engine)[] Repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
    ];

    private readonly StringBuilder typed = new();

    /// <summary>True when F1 went down this frame (the host's own key, not the engine's).</summary>
    public bool ConsoleToggled { get; private set; }

    /// <summary>True when F11 went down this frame: full screen on or off.</summary>
    public bool FullScreenToggled { get; private set; }

    /// <summary>Page Up and Page Down this frame, in console rows (positive goes back).</summary>
    public int ConsoleScroll { get; private set; }

    /// <summary>True when End went down this frame: the console shows the newest lines again.</summary>
    public bool ConsoleToNewest { get; private set; }

    public void Feed(Engine.Focus.Input input)
    {
        ConsoleToggled = false;
        FullScreenToggled = false;
        ConsoleScroll = 0;
        ConsoleToNewest = false;
        typed.Clear();
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                typed.Append(char.ConvertFromUtf32(codepoint));
        }
        // Characters typed this frame come before its keys; raylib keeps no order between the two queues.
        if (typed.Length > 0)
            input.Type(typed.ToString());
        var modifiers = Modifiers();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // A quick chord may be let go before the poll: a modifier pressed earlier in the frame still counts.
            modifiers |= ModifierOf(key);
            switch (key)
            {
                case KeyboardKey.F1:
                    ConsoleToggled = true;
                    break;
                case KeyboardKey.F11:
                    FullScreenToggled = true;
                    break;
                case KeyboardKey.PageUp:
                    ConsoleScroll += PageRows;
                    input.PressKey(new KeyStroke(Key.PageUp, modifiers));
                    break;
                case KeyboardKey.PageDown:
                    ConsoleScroll -= PageRows;
                    input.PressKey(new KeyStroke(Key.PageDown, modifiers));
                    break;
                default:
                    if (key == KeyboardKey.End)
                        ConsoleToNewest = true;
                    if (EngineKey(key, modifiers) is { } engineKey)
                        input.PressKey(new KeyStroke(engineKey, modifiers));
                    break;
            }
        }
        // A held key repeats; the key queue holds only first presses.
        foreach (var (raylibKey, engineKey) in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(raylibKey))
                input.PressKey(new KeyStroke(engineKey, modifiers, Repeat: true));
        }
    }

    private static KeyModifiers Modifiers()
    {
        // Held at this poll, or let go since the last one: a chord pressed and let go between two
        // polls (a paste from a remote desktop) still holds its modifier for its keys.
        static bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyReleased(key);
        static bool Either(KeyboardKey left, KeyboardKey right) => Held(left) || Held(right);
        return (Either(KeyboardKey.LeftShift, KeyboardKey.RightShift) ? KeyModifiers.Shift : 0)
            | (Either(KeyboardKey.LeftControl, KeyboardKey.RightControl) ? KeyModifiers.Control : 0)
            | (Either(KeyboardKey.LeftAlt, KeyboardKey.RightAlt) ? KeyModifiers.Alt : 0);
    }

    private static KeyModifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    private static Key? EngineKey(KeyboardKey key, KeyModifiers modifiers) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        _ when !modifiers.HasFlag(KeyModifiers.Control) => null,
        KeyboardKey.A => Key.A,
        KeyboardKey.C => Key.C,
        KeyboardKey.Q => Key.Q,
        KeyboardKey.S => Key.S,
        KeyboardKey.V => Key.V,
        KeyboardKey.X => Key.X,
        KeyboardKey.Y => Key.Y,
        KeyboardKey.Z => Key.Z,
        _ => null,
    };
}
