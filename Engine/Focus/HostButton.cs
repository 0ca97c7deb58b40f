namespace Easel.Engine.Focus;

/// <summary>
/// A button the host draws over the screen itself (a busy card's Cancel), offered to the keyboard
/// through <see cref="ControlInput.Offer"/>: Tab and the arrows reach it among the screen's controls
/// by its place, and Enter or Space taps it. <see cref="Id"/> names what it stands for from frame to
/// frame, while its rect may move.
/// </summary>
public sealed record HostButton(object Id, LayoutRect Rect, Action Tap);
