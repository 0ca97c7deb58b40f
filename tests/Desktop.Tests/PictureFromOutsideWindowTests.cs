using Easel.Assets.ModelScreens;
using Easel.Engine.Graphics;

namespace Easel.Desktop.Tests;

/// <summary>A picture named on the command line, or dropped on the window by a drag source, opens its model's screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class PictureFromOutsideWindowTests(Display display, ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder pictures = new();

    public void Dispose() => pictures.Dispose();

    private string Picture(string name, PictureSettings? settings)
    {
        var png = new Texture(8, 8).EncodeToPng();
        var path = pictures.File(name);
        File.WriteAllBytes(path, settings is null ? png : PictureNotes.Add(png, settings));
        return path;
    }

    [WindowFact]
    public void APictureNamedOnTheCommandLineOpensItsModelsScreen()
    {
        var path = Picture("boat.png", new PictureSettings("a boat", new(Seed: 5), "Yntec/AbsoluteReality"));

        using var app = AppWindow.Start(display, output, null, path);

        app.WaitForScene("ImageGeneration7");
    }

    [WindowFact]
    public void APictureDroppedOnTheWindowOpensItsModelsScreenAndOneWithoutNotesIsSaidSo()
    {
        using var app = AppWindow.Start(display, output);
        app.WaitForScene("Main");

        Assert.True(X11.DropFiles(display.Name, app.Window, [Picture("plain.png", null)], AppProcess.Patience), "The window did not finish the drop.");
        app.App.WaitFor(record => record.IsNotice && record.Text == "plain.png does not say how it was made, so it has no settings to use.", "the notice on a picture without notes");

        Assert.True(X11.DropFiles(display.Name, app.Window, [Picture("fox.png", new PictureSettings("a fox", new(Seed: 5), "Yntec/AbsoluteReality"))], AppProcess.Patience), "The window did not finish the drop.");
        app.WaitForScene("ImageGeneration7");
    }
}
