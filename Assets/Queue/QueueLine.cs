namespace Easel.Assets.Queue;

/// <summary>The model screens' line about the queue ("Queue: 3 waiting, next in about 40 s"); a tap on it opens the queue.</summary>
public sealed class QueueLine : Behaviour
{
    public const string Scene = "Queue";

    public Button line = null!;

    private double sinceShown = double.MaxValue;
    private int shownVersion = -1;

    protected override void OnCreated()
    {
        if (Exists(line))
            line.AddClickListener(() => World.Scenes.Load(Scene));
    }

    protected override void OnFrame()
    {
        var runner = SessionQueue.RunnerOf(World);
        sinceShown += World.Clock.UnscaledDeltaSeconds;
        // The estimate counts down by itself: once a second is often enough.
        if (!Exists(line) || (shownVersion == runner.Queue.Version && sinceShown < 1))
            return;
        shownVersion = runner.Queue.Version;
        sinceShown = 0;
        // Only a new text is set, so that a still screen is not drawn again for it.
        var text = QueueWords.Line(runner.Queue, runner);
        if (line.Text != text)
            line.Text = text;
    }
}
