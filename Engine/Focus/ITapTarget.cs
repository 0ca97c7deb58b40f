namespace Easel.Engine.Focus;

// A component drawn in its object's rect that a tap may land on.
internal interface ITapTarget
{
    // Whether a tap is consumed here rather than by what lies below.
    bool TakesTaps { get; }

    // Whether the keyboard's focus may rest here (Tab, the arrows).
    bool TakesFocus { get; }

    // The screen's main action: Enter in a text field taps it.
    bool IsMainAction { get; }

    void OnTapped();
}
