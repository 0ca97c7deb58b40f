using System.Numerics;

namespace Easel.Engine.Focus;

// A control that edits text while it holds the input focus.
internal interface ITypingTarget
{
    void Type(string typed);

    // False when the key means nothing here, so that it goes on to components (Up for the history).
    bool Press(KeyStroke stroke);

    // A tap (shift: extending the selection) and the drag that may follow it.
    void PressAt(Vector2 point, bool extend);

    void DragTo(Vector2 point);

    // Takes the focus when its scene has loaded (the first active one that asks).
    bool FocusOnOpen { get; }
}
