/*
 * Drives the FindModel screen against a hub server on loopback and judges it from both ends: the
 * requests the hub recorded, and the rows, labels and errors on the screen. InitializeAsync gives
 * each test its own token, hub and app and loads the screen, which asks for a first listing
 * without any tap. WaitForListing and Settle step the app until the expected requests have come
 * and nothing is on its way. Tests that need a special reply set the hub's Override before the
 * request it is meant for. The later tests follow a model on to its own screen, into the starred
 * models file and into Compare.
 */
using System.Text;
using Easel.Assets.Compare;
using Easel.Assets.FindModels;
using Easel.Engine.Services;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// The find-a-model screen against the offline hub's listing on loopback, as the hub received it.
[Collection(ClassWideStateCollection.Name)]
public sealed class FindModelTests : IAsyncLifetime
{
    /// <summary>
    /// The same token goes to the hub and into the app's settings, so a test can tell which
    /// requests carry it.
    /// </summary>
    private readonly string token = HubToken.Create();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test's body runs.
    /// </summary>
    private ModelHubServer hub = null!;
    private AppHarness app = null!;

    public async Task InitializeAsync()
    {
        // The hub has to be listening first, because the app's settings are made from it.
        hub = await StandIns.StartAsync(new ModelHubServer(token));
        app = ShippedScenes.Harness(ScreenRig.SettingsFor(hub, token));
        app.Load("FindModel");
    }

    public async Task DisposeAsync()
    {
        // The app goes before the hub, so that it is not left calling a server that has closed.
        app.Dispose();
        await hub.DisposeAsync();
    }

    /// <summary>
    /// Looked up at each use, because a test may load the scene again and must not hold on to the
    /// earlier screen's object.
    /// </summary>
    private ModelFinder Finder => app.Get<ModelFinder>("Finder");

    /// <summary>
    /// Filtered anew at each call, so the count grows as requests arrive. Posts to /models/ do not
    /// start with /api/models and are left out.
    /// </summary>
    private List<RecordedRequest> Listings => [.. hub.Requests.Where(r => r.Target.StartsWith("/api/models", StringComparison.Ordinal))];

    /// <summary>
    /// The count is the total since the test began, the screen's own first listing included. A test
    /// that makes one search therefore waits for 2.
    /// </summary>
    private void WaitForListing(int count)
    {
        app.StepUntil(() => Listings.Count >= count);
        app.StepUntilIdle();
    }

    // Until the text has rested and no listing is due or on its way.
    private void Settle()
    {
        // Goes round until 30 steps and an idle wait bring no further listing. If a tap causes one
        // request, the first round sees the count go from 1 to 2, and the second sees 2 both times
        // and ends the loop.
        int before;
        do
        {
            before = Listings.Count;
            app.Step(30);
            app.StepUntilIdle();
        }
        while (Listings.Count != before);
    }

    /// <summary>
    /// An empty search leaves its parameter out altogether, and the served-now switch adds the
    /// provider filter and three expand fields. The last row pins the escaping: a space is %20, an
    /// ampersand %26, and ü its two UTF-8 bytes, %C3%BC.
    /// </summary>
    public static TheoryData<string, string?, bool, string> Searches => new()
    {
        { "", null, false, "/api/models?pipeline_tag=text-to-image&sort=likes&limit=7" },
        { "Yntec", "DownloadsButton", false, "/api/models?search=Yntec&pipeline_tag=text-to-image&sort=downloads&limit=7" },
        { "dream", "UpdatedButton", true, "/api/models?search=dream&pipeline_tag=text-to-image&sort=lastModified&limit=7&inference_provider=all&expand[]=likes&expand[]=downloads&expand[]=inferenceProviderMapping" },
        { "a \"red\" fox & café=ünï/?#", null, false, "/api/models?search=a%20%22red%22%20fox%20%26%20caf%C3%A9%3D%C3%BCn%C3%AF%2F%3F%23&pipeline_tag=text-to-image&sort=likes&limit=7" },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void TheListingRequestCarriesTheSearchOrderLimitAndServedNowSwitch(string search, string? orderButton, bool servedNow, string target)
    {
        WaitForListing(1);
        if (orderButton is not null)
            app.Tap(orderButton);
        if (servedNow)
            app.Tap("ServedNowButton");
        if (search.Length > 0)
            app.Type("SearchField", search);
        // The order button, the switch and the text may each cause a listing. Settling lets them
        // all go by, and only the last one, which reflects every choice, is compared.
        Settle();

        var last = Listings[^1];
        Assert.Equal("GET", last.Method);
        Assert.Equal(target, last.Target);
        // The listing is asked for without the token, although the app has one in its settings.
        Assert.Null(last.Header("Authorization"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void TheNextPagesFollowTheLinkHeaderToTheEndAndBack()
    {
        WaitForListing(1);
        // Starts with the first page's rows; the loop adds each later page until the next button
        // goes off.
        var seen = new List<string>(Finder.Shown);
        while (app.Get<Button>("NextPageButton").Interactable)
        {
            app.Tap("NextPageButton");
            WaitForListing(Listings.Count + 1);
            seen.AddRange(Finder.Shown);
        }

        // The pages laid end to end must be the whole catalogue, most liked first and equal likes
        // by id. A model skipped or repeated where two pages meet would break the match.
        Assert.Equal(HubCatalogue.Models.OrderByDescending(m => m.Likes).ThenBy(m => m.Id, StringComparer.Ordinal).Select(m => m.Id), seen);
        // The first listing is skipped because only later pages are reached through a cursor.
        Assert.All(Listings.Skip(1), r => Assert.Contains("&cursor=", r.Target, StringComparison.Ordinal));
        var lastPage = Finder.Shown;
        app.Tap("PreviousPageButton");
        WaitForListing(Listings.Count + 1);
        // Picks the page before the last out of everything seen. With 17 models and 3 on the last
        // page it would skip 17 - 3 - 7 = 7 and take the 8th to the 14th.
        Assert.Equal(seen.Skip(seen.Count - lastPage.Count - 7).Take(7), Finder.Shown);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The third value is the expected error line. It is null for the empty array, which is a valid
    /// listing that matches nothing and so is no error.
    /// </summary>
    public static TheoryData<string, string, string?> BadListings => new()
    {
        { "<!doctype html><title>Sign in</title>", "text/html", "The model listing cannot be used: The model listing is not JSON." },
        { "{\"error\":\"no\"}", "application/json", "The model listing cannot be used: The model listing is not a JSON array." },
        { "[]", "application/json", null },
    };

    [Theory]
    [MemberData(nameof(BadListings))]
    public void AListingThatIsNotTheExpectedJsonIsOneClearLineAndNoRows(string body, string contentType, string? error)
    {
        // Set before the app is stepped, so that the screen's first listing already gets this
        // body.
        hub.Override = request => request.Target.StartsWith("/api/models", StringComparison.Ordinal) ? Reply.Text(body, 200, contentType) : null;
        WaitForListing(1);

        Assert.Empty(Finder.Shown);
        Assert.Equal(error is null ? [] : [error], app.Errors);
        // The status line shows the error without its opening words, so the sentence is cut at the
        // length of that prefix: "The model listing is not JSON."
        Assert.Equal(error is null ? "No text-to-image model matches." : error["The model listing cannot be used: ".Length..], app.Label("StatusLine"));
    }

    /// <summary>
    /// The reply ignores the limit of 7 in the request, so the screen has to cut the list down by
    /// itself.
    /// </summary>
    [Fact]
    public void AListingOfTenThousandEntriesShowsOnePageOfRows()
    {
        var huge = new StringBuilder("[");
        // Likes rise with i, the reverse of the order asked for, so the rows below show that the
        // reply's own order is kept. Entry 1 has 1 like and 1 * 3 = 3 downloads.
        for (var i = 0; i < 10_000; i++)
            huge.Append(i == 0 ? "" : ",").Append($"{{\"id\":\"owner{i}/model{i}\",\"likes\":{i},\"downloads\":{i * 3}}}");
        hub.Override = request => request.Target.StartsWith("/api/models", StringComparison.Ordinal)
            ? Reply.Text(huge.Append(']').ToString(), 200, "application/json").WithHeader("Link", "<http://elsewhere.example/api/models?cursor=9>; rel=\"next\"")
            : null;
        WaitForListing(1);

        Assert.Equal(["owner0/model0", "owner1/model1", "owner2/model2", "owner3/model3", "owner4/model4", "owner5/model5", "owner6/model6"], Finder.Shown);
        Assert.Equal("1 likes · 3 downloads", app.Label("ModelCounts1"));
        // A next page on another host is never followed.
        Assert.False(app.Get<Button>("NextPageButton").Interactable);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(Arrangement.Portrait, 600, 800)]
    [InlineData(Arrangement.Wide, 800, 600)]
    public void AFullPageOfRowsStaysOnTheLayoutApartAndReadableInASmallWindow(Arrangement arrangement, int windowWidth, int windowHeight)
    {
        // Set before the first step, so that the rows are laid out for this arrangement from the
        // start.
        app.World.Arrangement = arrangement;
        WaitForListing(1);

        var size = Arrangements.Size(arrangement);
        // The layout has a fixed size and is scaled into the window, so text sizes have to be
        // judged after that scaling.
        var letterbox = Easel.Desktop.Letterbox.For(windowWidth, windowHeight);
        // Takes active buttons, text fields and labels that have text; an empty label covers
        // nothing a person could see.
        var shown = app.World.Scenes.Objects.Where(o => o.IsActive && (o.Get<Button>() is not null || o.Get<TextField>() is not null || o.Get<Label>() is { Text.Length: > 0 })).ToList();
        // Makes sure the page is full, since a shorter one would leave the lower rows unchecked.
        Assert.Equal(7, shown.Count(o => o.Name.StartsWith("ModelRow", StringComparison.Ordinal)));
        // Faults are gathered and not asserted one at a time, so that a single run names
        // everything out of place.
        var faults = new List<string>();
        foreach (var thing in shown)
        {
            var rect = thing.ScreenRect;
            if (rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > size.X || rect.Bottom > size.Y)
                faults.Add($"{thing.Name} {rect} leaves the layout");
            // The banner is not among the objects looked at, so its place is asked for separately,
            // with a margin of 8.
            if (BannerView.RectAt(BannerPosition.BottomRight, arrangement).Near(rect, 8))
                faults.Add($"{thing.Name} {rect} is against the banner");
            // Comparing the names lets each pair through in one direction only, so an overlap is
            // reported once and not twice.
            faults.AddRange(shown.Where(other => other != thing && string.CompareOrdinal(other.Name, thing.Name) > 0 && other.ScreenRect.Near(rect, 0))
                .Select(other => $"{thing.Name} {rect} overlaps {other.Name} {other.ScreenRect}"));
            foreach (var component in thing.Components)
            {
                // A component without text gives null and is passed over. For the rest the layout
                // size is turned into window pixels and held against the smallest readable size.
                if (Easel.Desktop.Drawing.TextSizes.Of(component, rect) is { } text && letterbox.Pixels(text) < Easel.Desktop.Drawing.TextSizes.SmallestPixels)
                    faults.Add($"{thing.Name}'s text is {letterbox.Pixels(text)} px");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // {base} is the stand-in's own web address base, http://127.0.0.1:PORT.
    public static TheoryData<string, string, string> RefusedNextPages => new()
    {
        { "http://elsewhere.example/api/models?cursor=9", "on another host", " (elsewhere.example)" },
        { "file:///etc/passwd", "not a web address", "" },
        { "http://127.0.0.1:1/api/models?cursor=9", "on another port", " (1)" },
        { "{https}/api/models?cursor=9", "https, not http", "" },
        { "{base}/api/spaces?cursor=9", "not the listing's address", "" },
        { "cursor=9", "not a web address", "" },
    };

    /// <summary>
    /// The third column is what the log line adds in brackets: the foreign host or port, or nothing
    /// where the reason says it all.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedNextPages))]
    public void ANextPageThatIsNotFollowedSaysWhyInOneLineAndTheStatusLine(string next, string why, string named)
    {
        // The {https} form keeps the hub's host and port and changes only the scheme, so nothing
        // else can be the reason for the refusal.
        var address = next.Replace("{base}", hub.WebAddressBase, StringComparison.Ordinal).Replace("{https}", hub.WebAddressBase.Replace("http:", "https:", StringComparison.Ordinal), StringComparison.Ordinal);
        hub.Override = request => request.Target.StartsWith("/api/models", StringComparison.Ordinal)
            ? Reply.Text("[{\"id\":\"a/b\",\"likes\":1,\"downloads\":2}]", 200, "application/json").WithHeader("Link", $"<{address}>; rel=\"next\"")
            : null;
        WaitForListing(1);

        Assert.False(app.Get<Button>("NextPageButton").Interactable);
        Assert.Equal($"Page 1. Next page not followed: {why}.", app.Label("StatusLine"));
        // The log line carries the full address and the listing's base, while the status line
        // gives only the reason. Single also fails if the line is written twice.
        Assert.Equal($"The model listing's next page is not followed: {address} is {why}{named}; the listing is {hub.WebAddressBase}.", Assert.Single(app.Infos, line => line.Contains("next page", StringComparison.Ordinal)));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Typing adds to the field, so the letters build up to one word, and only that whole word may
    /// be searched for.
    /// </summary>
    [Fact]
    public void ASearchTypedLetterByLetterSendsOneListingRequestAfterTheTextRests()
    {
        WaitForListing(1);
        // The delayed replies keep a request in flight for a while, which gives a second one the
        // chance to overlap it if the screen allowed that.
        hub.Override = request => request.Target.StartsWith("/api/models", StringComparison.Ordinal)
            ? Reply.Delayed(TimeSpan.FromMilliseconds(300), Reply.Text("[]", 200, "application/json"))
            : null;
        foreach (var letter in "absolutereality")
        {
            app.Type("SearchField", letter.ToString());
            // Nine steps are too short for the text to count as rested, so no letter on its own
            // sends a request. The 60 steps after the loop are long enough.
            app.Step(9);
            Assert.True(app.World.Web.InFlight <= 1);
        }
        app.Step(60);
        app.StepUntilIdle();

        var typed = Listings.Skip(1).Select(r => r.Target).ToList();
        Assert.Equal(["/api/models?search=absolutereality&pipeline_tag=text-to-image&sort=likes&limit=7"], typed);
    }

    [Fact]
    public void TheSearchThatWasTypedWhileAListingWasOnItsWayIsSentWhenThatOneEnds()
    {
        // The delay keeps the first listing on its way while the search is typed.
        hub.Override = request => request.Target.StartsWith("/api/models", StringComparison.Ordinal)
            ? Reply.Delayed(TimeSpan.FromMilliseconds(400), Reply.Text("[{\"id\":\"a/b\",\"likes\":1,\"downloads\":2}]", 200, "application/json"))
            : null;
        // Steps a fixed number of times instead of waiting for the listing, because that wait runs
        // on until the app is idle, and the reply would then be in already.
        app.Step(30);
        app.Type("SearchField", "toon");
        app.StepUntil(() => Listings.Count == 2 && app.World.Web.InFlight == 0);
        app.Step(60);
        app.StepUntilIdle();

        // Exactly two: the search typed meanwhile is neither lost nor sent twice.
        Assert.Equal(2, Listings.Count);
        Assert.EndsWith("search=toon&pipeline_tag=text-to-image&sort=likes&limit=7", Listings[1].Target, StringComparison.Ordinal);
        Assert.Equal(["a/b"], Finder.Shown);
    }

    [Fact]
    public void ATappedRowOpensTheModelScreenThatPostsTheFormToItsInferencePath()
    {
        app.Type("SearchField", "neon");
        // Lets the text rest so that the search is sent; it is the second listing, after the
        // screen's own.
        app.Step(30);
        WaitForListing(2);
        Assert.Equal(["moonfield/neon-city"], Finder.Shown);
        app.Tap("ModelRow0");
        app.Step();

        Assert.Equal("FoundModel", app.World.Scenes.Current);
        Assert.Equal("moonfield/neon-city", app.Label("Title"));
        app.Type("PromptInputField", "a cat, red");
        app.Tap("GenerateButton");
        app.StepUntilIdle();
        var request = hub.Requests[^1];
        // The prompt goes out as a form field, with the space as %20 and the comma as %2c, to a
        // path made from the model's id.
        Assert.Equal(("POST", "/models/moonfield/neon-city", "inputs=a%20cat%2c%20red"), (request.Method, request.Target, request.BodyText));
        // Unlike the listing, the request for a picture does carry the token.
        Assert.Equal("Bearer " + token, request.Header("Authorization"));
        Assert.NotNull(app.Image("ImageDisplay").Texture);
        Assert.Empty(app.Errors);
    }

    // The file is written on a worker: a second star given before the first is on disk keeps both.
    [Fact]
    public void StarsGivenOneRightAfterAnotherAreAllKept()
    {
        YourModels.Toggle(app.World, "sketchworks/pencil-lines");
        YourModels.Toggle(app.World, "inkworks/brush-strokes");
        // Read before any wait for the disk, so the list has to include stars that may not be
        // written yet. After the write the same list must come back.
        Assert.Equal(["inkworks/brush-strokes", "sketchworks/pencil-lines"], YourModels.Read(app.World));

        app.WaitForWrites();
        Assert.Equal(["inkworks/brush-strokes", "sketchworks/pencil-lines"], YourModels.Read(app.World));
        Assert.Equal("{\"Models\":[\"inkworks/brush-strokes\",\"sketchworks/pencil-lines\"]}", File.ReadAllText(app.World.Paths.PersistentDataFile(YourModels.FileName)));
    }

    [Fact]
    public void AStarredModelIsKeptInYourModelsAcrossRunsAndCompareCanPickIt()
    {
        app.Type("SearchField", "pencil");
        app.Step(30);
        WaitForListing(2);
        app.Tap("ModelStar0");
        Assert.Equal("★", app.Get<Button>("ModelStar0").Text);
        app.WaitForWrites();
        var file = Path.Combine(app.World.Paths.PersistentDataFolder, YourModels.FileName);
        Assert.Equal("{\"Models\":[\"sketchworks/pencil-lines\"]}", File.ReadAllText(file));

        // Loading the screen again makes a new finder, so the star cannot come from the old one's
        // state.
        app.Load("FindModel");
        app.Tap("YourModelsButton");
        Assert.Equal(["sketchworks/pencil-lines"], Finder.Shown);

        app.Load("Compare");
        app.Step();
        var compare = app.Get<CompareModels>("Compare");
        compare.OpenPicker(0);
        // The starred model may be on a later page of the picker, so this turns at most six pages
        // and stops as soon as the choice is there. If it never appears, First throws below.
        for (var page = 0; page < 6 && !app.World.Scenes.Objects.Any(o => o.Get<Button>()?.Text == "★ sketchworks/pencil-lines"); page++)
            app.Tap("PickerNext");
        var choice = app.World.Scenes.Objects.First(o => o.Get<Button>()?.Text == "★ sketchworks/pencil-lines");
        // The choice was found by its text, so it is tapped by its place and not by an object
        // name.
        app.TapAt(choice.ScreenRect.Centre);
        Assert.Equal("sketchworks/pencil-lines", compare.Picks[0]);
        app.Type("PromptInputField", "a kite");
        app.Tap("GenerateButton");
        // Compare sends one round of four posts here; the starred model's must be among them.
        app.StepUntil(() => hub.Requests.Count(r => r.Method == "POST") == 4);
        app.StepUntilIdle();
        Assert.Contains(hub.Requests, r => r.Target == "/models/sketchworks/pencil-lines" && r.BodyText == "inputs=a%20kite");
    }

    /// <summary>
    /// Opening a FIFO that has no writer can block, and /dev/zero never ends, so a plain read of
    /// either could hang the screen.
    /// </summary>
    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    public async Task AYourModelsFileThatIsNotARegularFileIsRefusedAtOnceWithOneLineAndTheScreenGoesOn(string kind)
    {
        var file = Path.Combine(app.World.Paths.PersistentDataFolder, YourModels.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (kind == "a FIFO")
        {
            // Uses the system's mkfifo command and waits for it, so that the FIFO exists before
            // the button is tapped.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file]);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(file, "/dev/zero");
        }

        // Tapped on a worker, because a read that blocks would otherwise hold up the test itself.
        // After one second WaitAsync throws and the test fails.
        await Task.Run(() => app.Tap("YourModelsButton")).WaitAsync(TimeSpan.FromSeconds(1));

        Assert.Empty(Finder.Shown);
        app.Type("SearchField", "pencil");
        Settle();
        Assert.Contains("sketchworks/pencil-lines", Finder.Shown);
        // Looked at again for the listing's stars, and said once.
        Assert.Equal([$"Your models file {file} cannot be read: {file} is not a regular file"], app.Errors);
    }

    [Fact]
    public void AYourModelsFileThatIsNotAListIsLeftAloneWithOneLine()
    {
        var file = Path.Combine(app.World.Paths.PersistentDataFolder, YourModels.FileName);
        // One entry has the owner/name form and the other two have too many slashes, so only the
        // first is shown.
        File.WriteAllText(file, "{\"Models\":[\"ok/one\",\"../../etc\",\"x/y/z\"]}");
        app.Tap("YourModelsButton");
        Assert.Equal(["ok/one"], Finder.Shown);

        File.WriteAllText(file, "not json");
        app.Tap("YourModelsButton");
        Assert.Empty(Finder.Shown);
        Assert.Contains(app.Errors, line => line.StartsWith("Your models file ", StringComparison.Ordinal) && line.Contains("cannot be read", StringComparison.Ordinal));
        // A file that cannot be read must not be overwritten with an empty list, as its owner may
        // still want to repair it.
        Assert.Equal("not json", File.ReadAllText(file));
    }
}
