using System.Diagnostics;
using Easel.Engine.Core;
using Easel.Engine.Graphics;

namespace Easel.Engine.Ui;

/// <summary>A component that is drawn in its object's layout rect and may take taps.</summary>
public abstract class Control : Behaviour, ITapTarget
{
    /// <summary>Whether a tap on this control is consumed by it (and not by what lies below).</summary>
    public virtual bool TakesTaps => false;

    /// <summary>True while this control has the input focus (keys go to it).</summary>
    public bool IsFocused => ReferenceEquals(World.Controls.Focused, this);

    internal virtual bool TakesFocus => false;

    // The texture the control draws, if any, counted as shown until the control is destroyed.
    internal virtual Texture? ShownTexture => null;

    // Set once destroyed: a picture given to it later is not shown, so not counted.
    private bool showingEnded;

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

    // Called before the drawn texture changes from old to now.
    private protected void ShowTexture(Texture? old, Texture? now)
    {
        if (!showingEnded)
            ShownTextures.Swap(Object?.World.ShownTextures, old, now);
    }

    // The control is destroyed: its texture is shown no more.
    internal void EndShowing()
    {
        ShowTexture(ShownTexture, null);
        showingEnded = true;
    }

    /// <summary>In debug builds, throws when the control is touched off the main thread (see <see cref="MainThreadContext.CheckAccess"/>).</summary>
    [Conditional("DEBUG")]
    protected void CheckMainThread() => Object?.World.MainThread.CheckAccess($"{GetType().Name} on '{Object.Name}'");
}
