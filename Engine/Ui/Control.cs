using Easel.Engine.Core;

namespace Easel.Engine.Ui;

/// <summary>A component that is drawn in its object's layout rect and may take taps.</summary>
public abstract class Control : Behaviour, ITapTarget
{
    /// <summary>Whether a tap on this control is consumed by it (and not by what lies below).</summary>
    public virtual bool TakesTaps => false;

    internal virtual void OnTapped() { }

    void ITapTarget.OnTapped() => OnTapped();
}
