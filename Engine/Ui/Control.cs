using System.Diagnostics;
using Easel.Engine.Core;

namespace Easel.Engine.Ui;

/// <summary>A component that is drawn in its object's layout rect and may take taps.</summary>
public abstract class Control : Behaviour, ITapTarget
{
    /// <summary>Whether a tap on this control is consumed by it (and not by what lies below).</summary>
    public virtual bool TakesTaps => false;

    /// <summary>True while this control has the input focus (keys go to it).</summary>
    public bool IsFocused => ReferenceEquals(World.Controls.Focused, this);

    internal virtual bool TakesFocus => false;

    internal virtual bool IsMainAction => false;

    internal virtual void OnTapped() { }

    bool ITapTarget.TakesFocus => TakesFocus;

    bool ITapTarget.IsMainAction => IsMainAction;

    void ITapTarget.OnTapped() => OnTapped();

    /// <summary>Stores a drawn property; a new value tells the world that the screen changed.</summary>
    protected void Show<T>(ref T store, T value)
    {
        CheckMainThread();
        if (EqualityComparer<T>.Default.Equals(store, value))
            return;
        store = value;
        // Scene data fills fields before the control is attached; the load itself marks the change.
        Object?.World.Changes.Mark();
    }

    /// <summary>In debug builds, throws when the control is touched off the main thread (see <see cref="MainThreadContext.CheckAccess"/>).</summary>
    [Conditional("DEBUG")]
    protected void CheckMainThread() => Object?.World.MainThread.CheckAccess($"{GetType().Name} on '{Object.Name}'");
}
