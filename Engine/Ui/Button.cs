using Easel.Engine.Core;

namespace Easel.Engine.Ui;

/// <summary>A button: a caption, an interactable flag and click listeners run in the order added.</summary>
public sealed class Button : Control, IClickSource
{
    private readonly List<Action> listeners = [];

    /// <summary>The caption.</summary>
    public string Text
    {
        get;
        set => Show(ref field, value);
    } = "";

    /// <summary>When false a tap does nothing and the host draws the button greyed out.</summary>
    public bool Interactable
    {
        get;
        set => Show(ref field, value);
    } = true;

    /// <summary>When true the host draws the button marked as the one chosen among its row (the thumbnail shown large, say).</summary>
    public bool Chosen
    {
        get;
        set => Show(ref field, value);
    }

    /// <summary>True for the screen's main action (Generate, say): Enter in a text field taps it.</summary>
    public bool MainAction { get; set; }

    /// <summary>How many click listeners the button has.</summary>
    public int ListenerCount => listeners.Count;

    /// <inheritdoc />
    public override bool TakesTaps => true;

    internal override bool TakesFocus => Interactable;

    internal override bool IsMainAction => MainAction;

    /// <summary>Adds a listener; it runs after those added before it.</summary>
    public void AddClickListener(Action listener)
    {
        CheckMainThread();
        listeners.Add(listener);
    }

    /// <summary>Drops every listener, those the scene gave included (for a button handed to a new owner).</summary>
    public void ClearClickListeners() => listeners.Clear();

    /// <summary>
    /// What a tap does: when interactable, runs every listener in order. An exception in one
    /// listener is logged and the others still run.
    /// </summary>
    public void Click()
    {
        CheckMainThread();
        if (!Interactable || IsDestroyed)
            return;
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception error)
            {
                Failure.Report(Log, $"Button '{Object.Name}', click listener: {error.GetType().Name}: {error.Message}", error);
            }
        }
    }

    internal override void OnTapped() => Click();
}
