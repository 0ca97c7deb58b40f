namespace Easel.Desktop.Tests;

/// <summary>
/// The app started in a real window with a person at it, its first frame drawn: the start every
/// window journey shares, and the walk from the main menu through the scenes its buttons open.
/// Dispose ends the app.
/// </summary>
public sealed class AppWindow : IDisposable
{
    private AppWindow(AppProcess app, Person person, ulong window)
    {
        App = app;
        Person = person;
        Window = window;
    }

    public AppProcess App { get; }

    public Person Person { get; }

    public ulong Window { get; }

    /// <summary>Starts the app on <paramref name="display"/> and waits until its window has drawn a frame.</summary>
    public static AppWindow Start(Display display, ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment = null, params string[] arguments)
    {
        var app = new AppProcess(display.Name, output, environment, arguments);
        try
        {
            var person = new Person(display.Name, app);
            var window = person.FindWindow();
            app.WaitForFirstFrame();
            return new AppWindow(app, person, window);
        }
        catch
        {
            app.Dispose();
            throw;
        }
    }

    /// <summary>Waits for the main menu, then clicks each button in turn and waits for the scene it opens.</summary>
    public void Navigate(params (string Button, string Opens)[] steps)
    {
        var scene = "Main";
        WaitForScene(scene);
        foreach (var (button, opens) in steps)
        {
            Person.Click(Window, ScenePoints.Centre(scene, button));
            WaitForScene(opens);
            scene = opens;
        }
    }

    public void WaitForScene(string scene) =>
        App.WaitFor(record => record.IsScene(scene), $"the scene {scene}");

    /// <summary>Polls <paramref name="condition"/>; fails with the app's output when it still does not hold after <see cref="AppProcess.Patience"/>.</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > AppProcess.Patience)
                Assert.Fail($"Waited in vain for {what}. Report:\n{App.Report}");
            Thread.Sleep(100);
        }
    }

    public void Dispose() => App.Dispose();
}
