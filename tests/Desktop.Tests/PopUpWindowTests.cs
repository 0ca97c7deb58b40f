using System.Numerics;
using Easel.LocalServices.ModelHub;
using SkiaSharp;
using static Easel.Desktop.Tests.ShotReading;

namespace Easel.Desktop.Tests;

/// <summary>A list opened over the screen lies above what the window draws over failed tries, and takes the clicks inside it.</summary>
[Collection(WindowCollection.Name)]
public sealed class PopUpWindowTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "Compare";
    private const int Width = 1920;
    private const int Height = 1080;
    private static readonly SKColor ButtonInk = new(52, 104, 200);

    [WindowFact]
    public async Task AtNineteenTwentyTheComparePickerTakesAClickOverAFailedPlacesOpenServices()
    {
        // A token the hub does not know: every place fails with a line that offers Open Services.
        await using var hub = await StandIns.StartAsync(new ModelHubServer("hf_RightTokenRightTokenRightToken1234"));
        using var run = AppWindow.Start(display, output, new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
            ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
            ["EASEL_ModelHub__Token"] = "hf_WrongTokenWrongTokenWrongToken1234",
        }, "--scene", Screen);
        var (app, person, window) = (run.App, run.Person, run.Window);
        person.Move(window, 0, 0);
        person.Resize(window, Width, Height);
        person.Click(window, Centre(InWindow("PromptInputField")));
        person.Type("a cat");
        person.Click(window, Centre(InWindow("GenerateButton")));
        app.WaitUntil(records => records.Count(record => record.Kind == "request" && record.State == "failed") == 4, "four failed tries");
        var first = hub.Requests.Select(request => request.Target).ToHashSet();
        (int X, int Y, int Width, int Height)? openServices = null;
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("failed.png"));
            openServices = Extent(shot, InWindow("SlotPicture1"), ButtonInk, 24);
            return openServices is not null;
        }, "the second place's Open Services");

        person.Click(window, Centre(InWindow("Change0")));
        // The fifth choice lies over that button: a click where both are.
        var both = Overlap(InWindow("PickerChoice4"), openServices!.Value);
        Assert.True(both.Width > 0 && both.Height > 0, "the fifth choice covers the second place's Open Services");
        person.Click(window, Centre(both));
        person.Click(window, Centre(InWindow("GenerateButton")));

        run.WaitFor(() => hub.Requests.Count == 8, "the second round");
        Assert.Single(hub.Requests.Skip(4), request => !first.Contains(request.Target));
        Assert.DoesNotContain(app.Report.Records, record => record.IsScene("Services"));
    }

    // An object's rect in the window: the wide layout (1280 x 800) fitted into it, centred.
    private static (int X, int Y, int Width, int Height) InWindow(string name)
    {
        var scale = MathF.Min(Width / 1280f, Height / 800f);
        var (offsetX, offsetY) = (MathF.Round((Width - 1280 * scale) / 2), MathF.Round((Height - 800 * scale) / 2));
        var (x, y, width, height) = ScenePoints.WideRect(Screen, name);
        return ((int)MathF.Ceiling(offsetX + x * scale), (int)MathF.Ceiling(offsetY + y * scale), (int)(width * scale), (int)(height * scale));
    }

    private static (int X, int Y, int Width, int Height) Overlap((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b)
    {
        var (left, top) = (Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        var (right, bottom) = (Math.Min(a.X + a.Width, b.X + b.Width), Math.Min(a.Y + a.Height, b.Y + b.Height));
        return (left, top, right - left, bottom - top);
    }

    private static Vector2 Centre((int X, int Y, int Width, int Height) rect) => new(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
}
