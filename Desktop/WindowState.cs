namespace Easel.Desktop;

/// <summary>
/// What is remembered of the window: the inside of the normal window (its size and place when it is
/// not maximised), and whether it is maximised.
/// </summary>
internal readonly record struct WindowState(ScreenRect Bounds, bool Maximised);
