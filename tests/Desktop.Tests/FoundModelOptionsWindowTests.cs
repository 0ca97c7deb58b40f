using System.Numerics;
using Easel.LocalServices.ModelHub;
using SkiaSharp;
using static Easel.Desktop.Tests.ShotReading;

namespace Easel.Desktop.Tests;

/// <summary>
/// A person finds a model by searching, opens it, sets a seed and a size in Options and sees the
/// offline hub's picture at that size's proportions.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FoundModelOptionsWindowTests(Display display, ITestOutputHelper output)
{
    private const string Token = "hf_RightTokenRightTokenRightToken1234";

    // Where the model finder puts its first row, and the Options panel its fields, on the portrait layout (ModelFinder, GenerationOptionsPanel).
    private static readonly Vector2 FirstRow = new(235, 359);
    private static readonly Vector2 WidthField = new(159, 328);
    private static readonly Vector2 HeightField = new(381, 328);
    private static readonly Vector2 SeedField = new(159, 488);
    private static readonly Vector2 CloseOptions = new(381, 610);

    [WindowFact]
    public async Task ASearchedModelDrawsThePictureAtTheSizeSetInOptions()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        using var run = AppWindow.Start(display, output, Hub(hub), "--scene", "FindModel");
        run.WaitForScene("FindModel");
        run.Person.Click(run.Window, ScenePoints.Centre("FindModel", "SearchField"));
        run.Person.Type("neon");
        // The row comes with the hub's answer to the search: once the hub has the search and the
        // report says every listing the screen waited for (the opening one and the search) has ended.
        run.WaitFor(() => hub.Requests.Any(request => request.Target.StartsWith("/api/models", StringComparison.Ordinal) && request.Target.Contains("neon", StringComparison.Ordinal)),
            "the search to reach the hub");
        run.App.WaitUntil(records => AllEnded(records, "FindModel", atLeast: 2), "the search's answer");
        run.Person.Click(run.Window, FirstRow);
        run.WaitForScene("FoundModel");

        run.Person.Click(run.Window, ScenePoints.Centre("FoundModel", "OptionsButton"));
        foreach (var (field, text) in new[] { (WidthField, "512"), (HeightField, "768"), (SeedField, "1234") })
        {
            run.Person.Click(run.Window, field);
            run.Person.Type(text);
        }
        run.Person.Click(run.Window, CloseOptions);
        run.Person.Click(run.Window, ScenePoints.Centre("FoundModel", "PromptInputField"));
        run.Person.Type("a lighthouse");
        run.Person.Click(run.Window, ScenePoints.Centre("FoundModel", "GenerateButton"));

        run.App.WaitUntil(records => AllEnded(records, "FoundModel", atLeast: 1), "the picture's answer");
        var area = ScenePoints.Rect("FoundModel", "ImageDisplay");
        var (fittedWidth, fittedHeight) = (area.Height * 512 / 768.0, (double)area.Height);
        (int X, int Y, int Width, int Height)? drawn = null;
        run.WaitFor(() =>
        {
            using var shot = run.Person.Screenshot(run.Window, run.App.Home.File("found.png"));
            drawn = NotPage(shot, area);
            return drawn is { } found && found.Width >= fittedWidth - 2 && found.Height >= fittedHeight - 2;
        }, $"a picture at least {fittedWidth:F0} x {fittedHeight:F0} in {area}");
        var picture = drawn!.Value;
        Assert.True(Math.Abs(picture.Width - fittedWidth) <= 2 && Math.Abs(picture.X - (area.X + (area.Width - fittedWidth) / 2)) <= 2,
            $"drawn {picture}, fitted is {fittedWidth:F1} x {fittedHeight:F1} centred in {area}");
        var asked = hub.Requests[^1];
        Assert.Equal(("/models/moonfield/neon-city", "{\"inputs\":\"a lighthouse\",\"parameters\":{\"width\":512,\"height\":768,\"seed\":1234}}"),
            (asked.Target, asked.BodyText));
    }

    // At least that many of the screen's exchanges have started, and each has ended.
    private static bool AllEnded(IReadOnlyList<ReportRecord> records, string screen, int atLeast)
    {
        var requests = records.Where(record => record.Kind == "request" && record.Screen == screen).ToList();
        var started = requests.Count(record => record.State == "started");
        return started >= atLeast && requests.Count - started == started;
    }

    // The smallest rect in the area holding every pixel unlike the page, read at the area's top left
    // corner (page beside a tall picture).
    private static (int X, int Y, int Width, int Height)? NotPage(SKBitmap shot, (int X, int Y, int Width, int Height) area)
    {
        var page = shot.GetPixel(area.X + 2, area.Y + 2);
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = area.X; x < area.X + area.Width; x++)
            {
                if (Near(shot.GetPixel(x, y), page, 12))
                    continue;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        }
        return right < 0 ? null : (left, top, right - left + 1, bottom - top + 1);
    }

    private static Dictionary<string, string> Hub(ModelHubServer hub) => new()
    {
        ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
        ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
        ["EASEL_ModelHub__RouterBase"] = hub.RouterBase,
        ["EASEL_ModelHub__Token"] = Token,
    };
}
