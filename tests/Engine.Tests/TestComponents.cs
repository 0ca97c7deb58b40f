using Easel.Engine.Net;
using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

// Components that only exist for the engine's own tests; scene data names them like any other.

/// <summary>Writes each lifecycle call to the log, and keeps one stored and one unstored private field.</summary>
public sealed class Recorder : Behaviour
{
    public string tag = "default";
    public Label? label;

    [Stored]
    private int storedCount = 1;

    private string hidden = "constructor";

    public int StoredCount => storedCount;

    public string Hidden => hidden;

    protected override void OnCreated() => Log.Info($"{tag}: created");

    protected override void OnSetUp() => Log.Info($"{tag}: set-up");

    protected override void OnFrame() => Log.Info($"{tag}: frame");

    protected override void OnTearDown() => Log.Info($"{tag}: tear-down");

    public void Mark(string text) => Log.Info($"{tag}: {text}");
}

/// <summary>Posts to a URL from a step sequence and logs how it went, with the frame it resumed on.</summary>
public sealed class Fetcher : Behaviour
{
    /// <summary>Posts to <paramref name="url"/>; unless <paramref name="disposes"/>, the sequence leaves its request to whoever ends the wait.</summary>
    public void Fetch(string url, string name, bool disposes = true) => StartSteps(Run(url, name, disposes));

    private IEnumerator<StepWait?> Run(string url, string name, bool disposes)
    {
        var request = World.Web.Create("POST", url);
        try
        {
            yield return request.Send();
            Log.Info($"{name}: {request.Result} at frame {World.Clock.Frame}");
        }
        finally
        {
            Log.Info($"{name}: disposed");
            if (disposes)
                request.Dispose();
        }
    }
}

/// <summary>
/// Fills a picture area from an exchange, as a screen does: <see cref="Fill"/> from a step sequence
/// (posting to <see cref="url"/>), <see cref="FillLater"/> from an async method that ends when
/// <see cref="Later"/> is given its outcome. Failures are logged as errors.
/// </summary>
public sealed class PictureFiller : Behaviour
{
    public RawImageView? area;
    public string url = "";

    public TaskCompletionSource<bool> Later { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public override RawImageView? PictureArea => area;

    public void Fill() => StartSteps(Run());

    public void Complain(string text) => Log.Error(text);

    public void FillLater() => _ = FillLaterAsync();

    private async Task FillLaterAsync()
    {
        try
        {
            using var waiting = StartWaiting();
            if (!await Later.Task)
                throw new InvalidOperationException("the far side said no");
            Show();
        }
        catch (Exception error)
        {
            World.MainThread.Raise(error);
        }
    }

    private IEnumerator<StepWait?> Run()
    {
        using var request = World.Web.Create("POST", url);
        yield return request.Send();
        if (request.Result is not WebResult.Success)
        {
            Log.Error("Error: " + request.Error);
            yield break;
        }
        Show();
    }

    private void Show() => PictureAreas.Of(this)!.Texture = new Graphics.Texture(4, 4);
}

/// <summary>Counts its frames in a base class: the frame call the world must find is inherited.</summary>
public class FrameCounter : Behaviour
{
    public int Frames { get; private set; }

    protected override void OnFrame() => Frames++;
}

public sealed class InheritedFrameCounter : FrameCounter;
