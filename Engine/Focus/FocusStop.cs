namespace Easel.Engine.Focus;

// A place the keyboard's focus may rest on: a control of the screen, or a button the host draws.
internal readonly record struct FocusStop(Behaviour? Control, HostButton? Host)
{
    public LayoutRect Rect => Control?.Object.ScreenRect ?? Host!.Rect;

    public bool Is(Behaviour? control, HostButton? host) =>
        control is not null ? ReferenceEquals(Control, control) : host is not null && Host is { } mine && Equals(mine.Id, host.Id);
}
