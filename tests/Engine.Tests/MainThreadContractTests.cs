using Easel.Engine.Graphics;
using Easel.Engine.Ui;

namespace Easel.Engine.Tests;

// The main thread, made explicit: the context a host installs for its window's life, and the debug
// build's check that controls, textures and the world's main-thread services are touched there only.
public sealed class MainThreadContractTests
{
    private const string Screen = """
        { "objects": [
            { "name": "Caption", "components": [ { "type": "Label" } ] },
            { "name": "Field", "components": [ { "type": "TextField" } ] },
            { "name": "Go", "components": [ { "type": "Button" } ] },
            { "name": "Picture", "components": [ { "type": "RawImageView" } ] }
        ] }
        """;

    [Fact]
    public void AsyncCodeStartedBetweenFramesResumesOnTheMainThreadDuringTheNextFrame()
    {
        using var app = Scenes.Harness(("S", Scenes.OneRecorder));
        app.Load("S");
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;

        using (app.World.MainThread.Install())
        {
            // As a host starts work between two frames (a tap it handles itself, say).
            _ = StartedOutsideAFrame();
            // Without the context the continuation would run on a worker at once, frames or not.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                app.Step();
                return resumedOn is not null;
            }, TimeSpan.FromSeconds(10)));
        }

        Assert.Equal(mainThread, resumedOn);

        async Task StartedOutsideAFrame()
        {
            await Task.Run(() => { });
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void WithNoMainThreadInstalledAnotherThreadMayStepTheWorld()
    {
        // Between frames of a headless world nothing holds the main thread, so a test may go on after an await.
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");

        var error = OnAnotherThread(() =>
        {
            app.Step();
            app.Get<Label>("Caption").Text = "from a worker";
        });

        Assert.Null(error);
        Assert.Equal("from a worker", app.Get<Label>("Caption").Text);
    }

    // The check is compiled into debug builds only, as the tests are built.
#if DEBUG
    // What a touch reaches, found on the main thread beforehand, so that only the touch itself runs off it.
    public sealed record Things(AppHarness App, Label Caption, TextField Field, Button Go, RawImageView Picture, Texture Texture);

    public static TheoryData<string, Action<Things>> Touches => new()
    {
        { "a label's text", things => things.Caption.Text = "off" },
        { "a text field's text", things => things.Field.Text = "off" },
        { "a button's listeners", things => things.Go.AddClickListener(() => { }) },
        { "a button's click", things => things.Go.Click() },
        { "a picture area's texture", things => things.Picture.Texture = things.Texture },
        { "a texture's pixels", things => things.Texture.SetPixels(new Colour[4]) },
        { "a texture's upload mark", things => things.Texture.Apply() },
        { "the scene loader", things => things.App.World.Scenes.Load("S") },
        { "the input", things => things.App.World.Input.PressKey(Key.Enter) },
        { "the clock", things => things.App.World.Clock.TimeScale = 0 },
        { "a frame step", things => things.App.World.Loop.Step(0) },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void TouchingOffTheMainThreadThrowsInTheDebugBuild(string what, Action<Things> touch)
    {
        using var app = Scenes.Harness(("S", Screen));
        app.Load("S");
        app.Step();

        using (app.World.MainThread.Install())
        {
            var things = new Things(app, app.Get<Label>("Caption"), app.Get<TextField>("Field"), app.Get<Button>("Go"), app.Image("Picture"), new Texture(2, 2));
            var error = OnAnotherThread(() => touch(things));

            Assert.True(error is InvalidOperationException { Message: var message } && message.Contains("main thread", StringComparison.Ordinal),
                $"{what}: {error?.ToString() ?? "no error"}");
            // On the main thread itself the same touch is fine.
            touch(things);
        }
    }
#endif

    private static Exception? OnAnotherThread(Action work)
    {
        Exception? error = null;
        var thread = new Thread(() => error = Record.Exception(work));
        thread.Start();
        thread.Join();
        return error;
    }
}
