using System.Text;
using Easel.Engine.Core;
using Raylib_cs;

namespace Easel.Desktop.Input;

/// <summary>
/// Keys and typed characters to the engine: text (any script) from the character queue, Backspace
/// and Enter from the key queue plus key repeat, Ctrl+V pastes, Escape goes to the engine as a key.
/// </summary>
internal sealed class KeyboardInput
{
    private const int PageRows = 20;

    private readonly StringBuilder typed = new();

    /// <summary>True when F1 went down this frame (the host's own key, not the engine's).</summary>
    public bool ConsoleToggled { get; private set; }

    /// <summary>Page Up and Page Down this frame, in console rows (positive goes back).</summary>
    public int ConsoleScroll { get; private set; }

    /// <summary>True when End went down this frame: the console shows the newest lines again.</summary>
    public bool ConsoleToNewest { get; private set; }

    public void Feed(Engine.Core.Input input)
    {
        ConsoleToggled = false;
        ConsoleScroll = 0;
        ConsoleToNewest = false;
        typed.Clear();
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                typed.Append(char.ConvertFromUtf32(codepoint));
        }
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Backspace:
                    input.PressKey(Key.Backspace);
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    input.PressKey(Key.Enter);
                    break;
                case KeyboardKey.Up:
                    input.PressKey(Key.Up);
                    break;
                case KeyboardKey.Down:
                    input.PressKey(Key.Down);
                    break;
                case KeyboardKey.Left:
                    input.PressKey(Key.Left);
                    break;
                case KeyboardKey.Right:
                    input.PressKey(Key.Right);
                    break;
                case KeyboardKey.Escape:
                    input.PressKey(Key.Escape);
                    break;
                case KeyboardKey.F1:
                    ConsoleToggled = true;
                    break;
                case KeyboardKey.PageUp:
                    ConsoleScroll += PageRows;
                    input.PressKey(Key.PageUp);
                    break;
                case KeyboardKey.PageDown:
                    ConsoleScroll -= PageRows;
                    input.PressKey(Key.PageDown);
                    break;
                case KeyboardKey.End:
                    ConsoleToNewest = true;
                    break;
                case KeyboardKey.V when control:
                    typed.Append(Raylib.GetClipboardText_() ?? "");
                    break;
            }
        }
        // A held key repeats; the key queue holds only first presses.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.PressKey(Key.Backspace);
        if (typed.Length > 0)
            input.Type(typed.ToString());
    }
}
