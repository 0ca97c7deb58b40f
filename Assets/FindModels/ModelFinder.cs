using System.Globalization;
using Easel.Assets.ModelScreens;
using Easel.Assets.Shell;

namespace Easel.Assets.FindModels;

/// <summary>
/// Finds text-to-image models in the hub's public listing: typing searches once the text has
/// rested a moment, with at most one listing request in flight (text typed meanwhile is searched
/// when it ends); the order and "served now" (off, any provider, or one by name) search again. Each
/// row shows a model's id, likes and downloads (and its providers, when served now); a tap opens its model screen, the star keeps it in "Your models", which the
/// same rows show on request. ‹ and › step through the hub's pages by its Link header.
/// </summary>
public sealed class ModelFinder : Behaviour
{
    public const double QuietSeconds = 0.4;
    private const float RowTop = 340;
    private const float RowPitch = 64;
    // Wide, the list runs the width of the page, between the sort buttons and the page buttons.
    private const float WideRowTop = 250;
    private const float WideLeft = 140;
    private const float WideWidth = 1000;
    private const float CountsSize = 16;
    private const int MostAddressChars = 300;

    public TextField searchField = null!;
    public Label statusLine = null!;
    public Button likesButton = null!;
    public Button downloadsButton = null!;
    public Button updatedButton = null!;
    public Button servedNowButton = null!;
    public Button yourModelsButton = null!;
    public Button previousPage = null!;
    public Button nextPage = null!;

    private readonly List<SceneObject> rows = [];
    // The pages of the present search seen so far; the last is on show.
    private readonly List<string> pages = [];
    private string webBase = "";
    private ListingOrder order = ListingOrder.Likes;
    // Off, then any provider, then each provider by name, round again.
    private static readonly IReadOnlyList<string?> ServedChoices =
        [null, ListingQuery.AnyProvider, Providers.TextToImageProvider.HubOwn, .. Providers.TextToImageProvider.All.Select(provider => provider.Name)];
    private int servedBy;
    private bool showingYours;
    private string searchedText = "";
    private double quietFor;
    /// <summary>
    /// Starts true so that the screen lists models without any typing; OnCreated also fills
    /// quietFor, so an empty field is searched on the first frame.
    /// </summary>
    private bool searchDue = true;
    private bool inFlight;
    /// <summary>
    /// Null when the last answer named no further page, and while the kept models are shown.
    /// </summary>
    private string? nextUrl;

    /// <summary>The ids on show, in row order.</summary>
    public IReadOnlyList<string> Shown { get; private set; } = [];

    protected override void OnCreated()
    {
        webBase = World.Settings.ModelHubWebAddressBase;
        quietFor = QuietSeconds;
        ShowSwitches();
    }

    protected override void OnFrame()
    {
        if (searchField.Text != searchedText)
        {
            searchedText = searchField.Text;
            quietFor = 0;
            searchDue = true;
            showingYours = false;
            ShowSwitches();
        }
        quietFor += World.Clock.UnscaledDeltaSeconds;
        if (searchDue && !inFlight && quietFor >= QuietSeconds)
        {
            searchDue = false;
            pages.Clear();
            Fetch(new ListingQuery(searchedText, order, ServedChoices[servedBy]).Url(webBase));
        }
    }

    public void SortByLikes() => Reorder(ListingOrder.Likes);

    public void SortByDownloads() => Reorder(ListingOrder.Downloads);

    public void SortByUpdated() => Reorder(ListingOrder.RecentlyUpdated);

    public void ToggleServedNow()
    {
        servedBy = (servedBy + 1) % ServedChoices.Count;
        SearchNow();
    }

    public void ShowYourModels()
    {
        showingYours = true;
        searchDue = false;
        var kept = YourModels.Read(World);
        ShowRows([.. kept.Select(id => new ListedModel(id, -1, -1))], kept);
        statusLine.Text = Shown.Count == 0 ? "No models kept yet: tap ☆ beside one to keep it." : "Your models";
        nextUrl = null;
        pages.Clear();
        ShowSwitches();
    }

    public void NextPage()
    {
        if (nextUrl is { } next && !inFlight)
            Fetch(next);
    }

    public void PreviousPage()
    {
        if (pages.Count < 2 || inFlight)
            return;
        // Two addresses come off because Listing adds the fetched one again: from A, B, C this
        // drops C, takes B off and fetches it, and the list ends as A, B.
        pages.RemoveAt(pages.Count - 1);
        var previous = pages[^1];
        pages.RemoveAt(pages.Count - 1);
        Fetch(previous);
    }

    private void Reorder(ListingOrder chosen)
    {
        order = chosen;
        SearchNow();
    }

    private void SearchNow()
    {
        showingYours = false;
        searchDue = true;
        // Counts the wait as already over, so a tapped switch searches on the next frame unless a
        // request is running.
        quietFor = QuietSeconds;
        ShowSwitches();
    }

    /// <summary>
    /// Callers check inFlight first; it is set here before the steps start, so that no second
    /// request can begin.
    /// </summary>
    private void Fetch(string url)
    {
        inFlight = true;
        statusLine.Text = "Searching…";
        StartSteps(Listing(url));
    }

    private void ShowSwitches()
    {
        likesButton.Text = Marked("Likes", order == ListingOrder.Likes);
        downloadsButton.Text = Marked("Downloads", order == ListingOrder.Downloads);
        updatedButton.Text = Marked("Updated", order == ListingOrder.RecentlyUpdated);
        servedNowButton.Text = ServedChoices[servedBy] switch
        {
            null => "Served now: off",
            ListingQuery.AnyProvider => "Served now: any",
            var provider => "Served now: " + provider,
        };
        yourModelsButton.Text = Marked("Your models", showingYours);
        previousPage.Interactable = !showingYours && pages.Count > 1;
        nextPage.Interactable = !showingYours && nextUrl is not null;
    }

    private static string Marked(string text, bool chosen) => chosen ? "• " + text : text;

    // The stars come from one read of the file for all rows, so that a file that is refused says so once.
    private void ShowRows(IReadOnlyList<ListedModel> models, IReadOnlyList<string>? kept = null)
    {
        foreach (var row in rows)
            Destroy(row);
        rows.Clear();
        var shown = models.Take(ListingQuery.PageSize).ToList();
        var starred = shown.Count == 0 ? [] : (kept ?? YourModels.Read(World)).ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < shown.Count; i++)
        {
            var model = shown[i];
            var y = RowTop + i * RowPitch;
            var wideY = WideRowTop + i * RowPitch;
            var open = ControlMaker.Button(World, $"ModelRow{i}", new LayoutRect(20, y, 430, 38), model.Id, () => Open(model.Id));
            open.Object.WideRect = new LayoutRect(WideLeft, wideY, WideWidth - 80, 38);
            var counts = ControlMaker.Label(World, $"ModelCounts{i}", new LayoutRect(28, y + 39, 420, 20), Counts(model), CountsSize);
            counts.Object.WideRect = new LayoutRect(WideLeft + 8, wideY + 39, WideWidth - 100, 20);
            Button? star = null;
            star = ControlMaker.Button(World, $"ModelStar{i}", new LayoutRect(458, y, 62, 58), Star(starred.Contains(model.Id)), () =>
                star!.Text = Star(YourModels.Toggle(World, model.Id)));
            star.Object.WideRect = new LayoutRect(WideLeft + WideWidth - 62, wideY, 62, 58);
            rows.AddRange([open.Object, counts.Object, star.Object]);
        }
        Shown = [.. shown.Select(model => model.Id)];
    }

    private static string Star(bool kept) => kept ? "★" : "☆";

    private static string Counts(ListedModel model) =>
        model.Likes < 0 ? "kept in Your models"
        : string.Create(CultureInfo.InvariantCulture, $"{model.Likes:N0} likes · {model.Downloads:N0} downloads")
            + (model.Providers is { Count: > 0 } providers ? " · " + string.Join(", ", providers) : "");

    private void Open(string model) => World.Scenes.Load(FoundModelScreen.Scene, FoundModelScreen.HandOffFor(model));

    private IEnumerator<StepWait?> Listing(string url)
    {
        using var request = World.Web.Create("GET", url);
        var answered = false;
        try
        {
            yield return request.Send();
            answered = true;
        }
        finally
        {
            inFlight = false;
            // Cancelled on its way: "Searching…" must not stay.
            if (!answered && Exists(statusLine))
                statusLine.Text = "The search was cancelled.";
        }
        // Text typed while this page was on its way is searched next; this page is stale.
        if (searchDue || showingYours)
            yield break;
        if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
        {
            Log.Error("The model listing did not come: " + request.Error, request.Failure! with { Lead = "The model listing did not come: " });
            statusLine.Text = "The listing did not come: " + request.Error;
            yield break;
        }
        var answer = ListingAnswer.Read(request.ResponseBytes, request.ResponseLink, webBase);
        if (answer.Problem.Length > 0)
        {
            Log.Error("The model listing cannot be used: " + answer.Problem);
            statusLine.Text = answer.Problem;
            ShowRows([]);
            yield break;
        }
        pages.Add(url);
        nextUrl = answer.Next.Url;
        ShowRows(answer.Models);
        statusLine.Text = answer.Models.Count == 0 ? "No text-to-image model matches." : $"Page {pages.Count}";
        if (answer.Next.Refusal is { } refusal)
        {
            var detail = answer.Next.Detail is { } named ? $" ({named})" : "";
            Log.Info($"The model listing's next page is not followed: {BoundedText.Shorten(answer.Next.RefusedAddress!, MostAddressChars)} is {refusal}{detail}; the listing is {webBase}.");
            statusLine.Text = $"{statusLine.Text.TrimEnd('.')}. Next page not followed: {refusal}.";
        }
        ShowSwitches();
    }
}
