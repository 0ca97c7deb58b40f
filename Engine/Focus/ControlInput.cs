using System.Numerics;

namespace Easel.Engine.Focus;

/// <summary>
/// The world's controls as input sees them: which one has the focus, where a tap lands, and what
/// the keys do. A text field with the focus takes typing and editing keys; a focused button takes
/// Enter and Space. Tab and Shift+Tab move the focus in reading order, the arrows move it between
/// buttons once the keyboard holds it; the host's own buttons (<see cref="Offer"/>) join them. Enter
/// in a field taps the screen's main action. Control+S taps the screen's "SaveButton", Alt+Left (or
/// the mouse's back button) its "BackButton", and Control+Q quits. Escape cancels the waits of the
/// screen while any goes on; only when nothing waits does it reach the components (the pause).
/// Backspace only ever edits.
/// </summary>
public sealed class ControlInput
{
    private const string SaveButton = "SaveButton";
    private const string BackButton = "BackButton";

    private readonly World world;
    // The field the last tap landed in, which a drag that follows selects in.
    private Behaviour? pressed;
    // The focus was last moved by keys, so that the arrows may move it on.
    private bool byKeyboard;
    // Where the host's buttons are found, the one of them with the focus, and the control that had
    // the focus before it (which gets it back when the host's button goes).
    private Func<IReadOnlyList<HostButton>> hostButtons = static () => [];
    private HostButton? focusedHost;
    private Behaviour? beforeHost;

    internal ControlInput(World world) => this.world = world;

    /// <summary>The control that receives keys (a text field or a button), if any; null while a host's button has the focus.</summary>
    public Behaviour? Focused { get; private set; }

    /// <summary>The <see cref="HostButton.Id"/> of the host's button that has the focus, if one has it.</summary>
    public object? FocusedHostButton => focusedHost?.Id;

    /// <summary>
    /// Where the host's own buttons are found (those it draws over the screen now), asked for on the
    /// main thread when the keyboard needs them: Tab and the arrows reach them among the controls, and
    /// while one has the focus it is looked for again every frame. Once it is gone (its wait ended),
    /// the focus goes back to the control that had it before.
    /// </summary>
    public void Offer(Func<IReadOnlyList<HostButton>> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        hostButtons = buttons;
    }

    // The focused host's button as the host shows it now (its rect may have moved), or the focus back.
    private void FollowHostFocus()
    {
        foreach (var button in hostButtons())
        {
            if (Equals(button.Id, focusedHost!.Id))
            {
                focusedHost = button;
                return;
            }
        }
        SetFocus(beforeHost is { IsDestroyed: false, Object.IsActive: true } ? beforeHost : null);
    }

    /// <summary>
    /// The control a tap at <paramref name="point"/> (reference units) lands on: the last-drawn
    /// active control that takes taps and whose rect holds the point.
    /// </summary>
    public Behaviour? HitTest(Vector2 point) => HitTest(point, popUps: true) ?? HitTest(point, popUps: false);

    // Pop-ups lie above everything else, whatever their place in the drawing order.
    private Behaviour? HitTest(Vector2 point, bool popUps)
    {
        var objects = world.Scenes.Objects;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var candidate = objects[i];
            if (!candidate.IsActive || !candidate.ScreenRect.Contains(point) || candidate.InPopUp != popUps)
                continue;
            foreach (var component in candidate.Components)
            {
                if (component is ITapTarget { TakesTaps: true } && !component.IsDestroyed)
                    return component;
            }
        }
        return null;
    }

    // A scene has just loaded: its first active field that asks for the focus gets it; a control the load destroyed lets it go.
    internal void FocusOpeningField()
    {
        if (Focused is { IsDestroyed: true })
            SetFocus(null);
        foreach (var candidate in world.Scenes.Objects)
        {
            if (!candidate.IsActive)
                continue;
            foreach (var component in candidate.Components)
            {
                if (component is ITypingTarget { FocusOnOpen: true } && !component.IsDestroyed)
                {
                    byKeyboard = false;
                    SetFocus(component);
                    return;
                }
            }
        }
    }

    internal void Focus<T>(T? field)
        where T : Behaviour, ITypingTarget => SetFocus(field);

    private void SetFocus(Behaviour? control)
    {
        beforeHost = null;
        if (ReferenceEquals(Focused, control) && focusedHost is null)
            return;
        Focused = control;
        focusedHost = null;
        world.Changes.Mark();
    }

    private void SetFocus(FocusStop stop)
    {
        if (stop.Host is not { } host)
        {
            SetFocus(stop.Control);
            return;
        }
        beforeHost = Focused ?? beforeHost;
        Focused = null;
        focusedHost = host;
        world.Changes.Mark();
    }

    internal void Dispatch(Input input)
    {
        if (Focused is { } stale && (!stale.Object.IsActive || stale.IsDestroyed))
            SetFocus(null);
        if (focusedHost is not null)
            FollowHostFocus();
        foreach (var item in input.Events)
        {
            switch (item.Kind)
            {
                case InputKind.Tap:
                    Tap(item.Point, item.Stroke.Shift);
                    break;
                case InputKind.Drag when pressed is ITypingTarget field && ReferenceEquals(Focused, pressed) && !pressed.IsDestroyed:
                    field.DragTo(item.Point);
                    break;
                case InputKind.Text when Focused is ITypingTarget field:
                    field.Type(item.Text);
                    break;
                case InputKind.Key when !Press(item.Stroke):
                    input.LeaveForComponents(item.Stroke.Key);
                    break;
            }
        }
    }

    private void Tap(Vector2 point, bool extend)
    {
        byKeyboard = false;
        var hit = HitTest(point);
        pressed = hit as ITypingTarget is null ? null : hit;
        if (hit is ITypingTarget field)
        {
            SetFocus(hit);
            field.PressAt(point, extend);
            return;
        }
        SetFocus(null);
        (hit as ITapTarget)?.OnTapped();
    }

    // False when the key was not used, so that components see it.
    private bool Press(KeyStroke stroke)
    {
        switch (stroke.Key)
        {
            case Key.Q when stroke.Control:
                world.Platform.App.Quit();
                return true;
            case Key.S when stroke.Control:
                TapNamed(SaveButton);
                return true;
            case Key.Left when stroke.Alt:
            case Key.Back:
                TapNamed(BackButton);
                return true;
            case Key.Tab:
                MoveFocus(stroke.Shift ? -1 : 1);
                return true;
            case Key.Escape when !stroke.Repeat && world.Steps.CancelAll() > 0:
                return true;
        }
        if (focusedHost is { } host)
        {
            if (stroke.Key is not (Key.Enter or Key.Space))
                return Arrow(stroke.Key);
            byKeyboard = true;
            host.Tap();
            return true;
        }
        switch (Focused)
        {
            case ITypingTarget when stroke.Key == Key.Enter:
                if (MainAction() is { } main)
                    main.OnTapped();
                else
                    SetFocus(null);
                return true;
            case ITypingTarget field:
                return field.Press(stroke);
            case ITapTarget button when stroke.Key is Key.Enter or Key.Space:
                byKeyboard = true;
                button.OnTapped();
                return true;
            case ITapTarget:
                return Arrow(stroke.Key);
            default:
                return byKeyboard && Arrow(stroke.Key);
        }
    }

    private void MoveFocus(int by)
    {
        var order = FocusOrder.Of(this, world.Scenes.Objects, hostButtons());
        byKeyboard = true;
        if (order.Count == 0)
            return;
        var at = order.FindIndex(stop => stop.Is(Focused, focusedHost));
        SetFocus(order[at < 0 ? (by > 0 ? 0 : order.Count - 1) : (at + by + order.Count) % order.Count]);
    }

    private bool Arrow(Key key)
    {
        Vector2? direction = key switch
        {
            Key.Up => new Vector2(0, -1),
            Key.Down => new Vector2(0, 1),
            Key.Left => new Vector2(-1, 0),
            Key.Right => new Vector2(1, 0),
            _ => null,
        };
        if (direction is not { } toward)
            return false;
        var order = FocusOrder.Of(this, world.Scenes.Objects, hostButtons());
        var forward = toward.X + toward.Y > 0;
        var at = order.FindIndex(stop => stop.Is(Focused, focusedHost));
        var next = at >= 0 ? FocusOrder.Toward(order, order[at].Rect, toward)
            : order.Count == 0 ? null : forward ? order[0] : order[^1];
        if (next is { } stop)
            SetFocus(stop);
        byKeyboard = true;
        return true;
    }

    private ITapTarget? MainAction()
    {
        foreach (var candidate in world.Scenes.Objects)
        {
            if (!candidate.IsActive)
                continue;
            foreach (var component in candidate.Components)
            {
                if (component is ITapTarget { IsMainAction: true } main && !component.IsDestroyed)
                    return main;
            }
        }
        return null;
    }

    private bool TapNamed(string name)
    {
        if (world.Scenes.FindActive(name)?.Components.FirstOrDefault(c => c is ITapTarget { TakesTaps: true } && !c.IsDestroyed) is not ITapTarget target)
            return false;
        target.OnTapped();
        return true;
    }
}
