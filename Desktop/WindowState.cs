namespace Easel.Desktop;

/// <summary>
/// What is remembered of the window: the inside of the normal window (its size and place when it is
/// not maximised), and whether it is maximised. A class: handed from a worker as the result of a
/// task, a struct would have the task's code compiled afresh for it while the window opens.
/// </summary>
internal sealed record WindowState(ScreenRect Bounds, bool Maximised);
