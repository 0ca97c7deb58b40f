using Easel.Assets.Providers;
using Easel.Assets.Queue;
using Easel.Assets.Saving;
using Easel.Assets.Session;
using Easel.Assets.Shell;

namespace Easel.Assets.ModelScreens;

// The model screen every ImageGeneration class is: post the prompt to one model endpoint, show the
// picture that comes back, save it to the gallery. Each class only names its endpoint.
public abstract class ModelScreen : Behaviour
{
    public TextField promptInputField = null!;
    public RawImageView imageDisplay = null!;
    public Button generateButton = null!;
    public Button saveButton = null!;
    public GenerationOptionsPanel? options;
    public Label? loadingLine;
    public Button? waitButton;
    private string apiUrl;
    private string authToken;
    private Texture? generatedTexture;
    private string generatedPrompt = "";
    private GenerationOptions generatedOptions = GenerationOptions.None;
    private ProviderRoute? generatedRoute;
    private bool saveListenerAdded;
    private bool created;
    // The request that met a loading model, kept for the one try a tap on Wait makes (with a count
    // above one, the options hold the first seed of the set).
    private (string Prompt, GenerationOptions Options, int Count, int Seconds)? loading;
    // Several pictures of one Generate: their thumbnails, and which set is the latest so that a
    // late answer of an earlier set is dropped.
    private VariationStrip? strip;
    private int set;
    private string setPrompt = "";
    private string? memoryKey;

    private readonly ModelEndpoint endpoint;
    private string pathAndQuery;

    protected ModelScreen(ModelEndpoint endpoint, string pathAndQuery)
    {
        this.endpoint = endpoint;
        this.pathAndQuery = pathAndQuery;
        apiUrl = "";
        authToken = "";
    }

    /// <summary>The model's owner and name on the hub, as in "Yntec/AbsoluteReality".</summary>
    public string Model => ModelName.Of(endpoint, pathAndQuery);

    /// <summary>Where the screen says what a save did, when it has a place for that.</summary>
    public SaveReport? Report { get; set; }

    public override RawImageView? PictureArea => imageDisplay;

    /// <summary>Under which name the screen is remembered for the session; null for <see cref="DefaultMemoryKey"/>. Set it before set-up.</summary>
    public string? MemoryKey { get; set; }

    /// <summary>The scene's name; a screen that shows many models names the model too.</summary>
    protected virtual string? DefaultMemoryKey => World.Scenes.Current;

    /// <summary>The provider asked now, kept with the screen; null for a screen that picks none.</summary>
    protected virtual string? ProviderChoice { get => null; set { } }

    /// <summary>
    /// Who is asked for the pictures: null for the model screens' own request to their endpoint;
    /// a found model's screen names the provider it chose (the hub's own one is still that request).
    /// </summary>
    protected virtual ProviderRoute? Route => null;

    /// <summary>Whether the model has providers besides <see cref="Route"/>'s, for what a failure suggests.</summary>
    protected virtual bool HasOtherProviders => false;

    /// <summary>Why nothing can be asked for now, in a person's words (no provider serves the model, say); null when something can.</summary>
    protected virtual string? CannotAsk => null;

    // Its failures are the hub's, and the hints name the hub's token by its settings key.
    public override string? ProblemVoice => AppWording.Hub;

    // The bases and the token are settings, and the settings are only reachable once the component
    // belongs to a world; neither field is stored with scenes, so nothing after this changes them.
    protected override void OnCreated() => Resolve();

    private void Resolve()
    {
        created = true;
        apiUrl = HubTarget.Url(World.Settings, endpoint, pathAndQuery);
        authToken = HubTarget.Token(World.Settings, endpoint);
    }

    // What the screen showed when last left, unless settings were handed to this visit (not a Back),
    // which then win over what was typed; the picture comes back either way.
    protected override void OnSetUp()
    {
        memoryKey = MemoryKey ?? DefaultMemoryKey;
        if (memoryKey is null || ScreenMemory.Of(World).Find<ModelScreenState>(memoryKey) is not { } state)
            return;
        var handed = World.Scenes.HandOff is { } handOff && SettingsNote.Read(handOff) is { } given
            && (given.Prompt.Length > 0 || given.Options != GenerationOptions.None) && !World.Scenes.History.CameBack;
        if (!handed)
        {
            if (promptInputField is not null)
                promptInputField.Text = state.Typed;
            if (Exists(options) && state.Options is { } typed)
                options.Retype(typed);
            if (state.Provider is { } provider)
                ProviderChoice = provider;
        }
        if (state.Shown is { } shown)
            Show(shown.Texture, shown.Prompt, shown.Options, shown.Route);
        setPrompt = state.SetPrompt;
        for (var i = 0; i < state.Variations.Count; i++)
        {
            if (state.Variations[i] is not { } variation)
                continue;
            strip ??= new VariationStrip(World, ShowVariation);
            strip.Put(i, variation.Picture, variation.Options, variation.Route);
        }
        if (state.ShownVariation >= 0)
            strip?.MarkShown(state.ShownVariation);
    }

    protected override void OnTearDown()
    {
        if (memoryKey is null)
            return;
        var shown = generatedTexture is null ? null : new ModelScreenState.Picture(generatedTexture, generatedPrompt, generatedOptions, generatedRoute);
        ScreenMemory.Of(World).Keep(memoryKey, new ModelScreenState(
            promptInputField?.Text ?? "", options?.Typed, ProviderChoice, shown, strip?.Pictures ?? [], strip?.Shown ?? -1, setPrompt));
    }

    // For a screen whose model is only known once it opens.
    protected void PointAt(string modelPathAndQuery)
    {
        pathAndQuery = modelPathAndQuery;
        if (created)
            Resolve();
    }

    public void GenerateImage()
    {
        var prompt = promptInputField.Text;
        if (!Askable(out var chosen, out var count))
            return;
        ShowLoading(null);
        Ask(prompt, chosen, count, false);
    }

    /// <summary>Adds what Generate would ask for (prompt, options, pictures) to the session's queue; nothing is sent here.</summary>
    public void AddToQueue()
    {
        var prompt = promptInputField.Text;
        if (!Askable(out var chosen, out var count))
            return;
        // A seed is drawn only where several pictures need one, as Generate draws it.
        SessionQueue.Of(World).Add(JobFor(prompt, chosen, count, Route, count > 1 && chosen.Seed is null ? World.Rng.Range(0, int.MaxValue) : 0));
    }

    /// <summary>The queue's job for what Generate would send here; <paramref name="drawnSeed"/> is the first seed of several pictures when none is set.</summary>
    internal QueueJob JobFor(string prompt, GenerationOptions chosen, int count, ProviderRoute? route, long drawnSeed) => new()
    {
        Model = Model,
        Endpoint = endpoint,
        Path = pathAndQuery,
        Provider = route?.Provider ?? "",
        ProviderId = route?.ProviderId ?? "",
        Prompt = prompt,
        Options = chosen,
        Count = count,
        FirstSeed = count > 1 ? chosen.Seed ?? drawnSeed : null,
    };

    // Whether the screen can ask now, with the options and count set; else says why.
    private bool Askable(out GenerationOptions chosen, out int count)
    {
        chosen = GenerationOptions.None;
        count = 1;
        if (pathAndQuery.Length == 0)
        {
            Log.Error("Error: this screen has no model to ask.", "This screen has no model to ask.");
            return false;
        }
        if (CannotAsk is { } why)
        {
            Log.Error("Error: " + why, why);
            return false;
        }
        if (Exists(options))
        {
            if (options.Read(out var problem) is not { } read)
            {
                Log.Error("Options: " + problem);
                options.Tell(problem);
                return false;
            }
            chosen = read;
            count = options.Count;
        }
        return true;
    }

    /// <summary>Waits as long as the hub said the model takes to load, then sends the same request once more.</summary>
    public void WaitForModel()
    {
        if (loading is not { } retry)
            return;
        ShowLoading(null);
        StartSteps(WaitThenRetry(retry.Prompt, retry.Options, retry.Count, retry.Seconds));
    }

    /// <summary>Shows variation <paramref name="index"/> of the latest set large; Save then saves it.</summary>
    public void ShowVariation(int index)
    {
        if (strip?[index] is not { } variation)
            return;
        Show(variation.Picture, setPrompt, variation.Options, variation.Route);
        strip.MarkShown(index);
    }

    public void SaveImage() =>
        GalleryPicture.Save(World, generatedTexture, new PictureSettings(generatedPrompt, SavedOptions(), Model, generatedRoute?.Provider ?? "", generatedRoute?.ProviderId ?? ""), Report);

    private GenerationOptions SavedOptions() => Noted(generatedOptions, generatedTexture);

    // A size that was asked for is noted as the size that came back, so that using these settings again gives it.
    private static GenerationOptions Noted(GenerationOptions asked, Texture? picture) =>
        asked is { Width: null, Height: null } || picture is null
            ? asked
            : asked with { Width = picture.Width, Height = picture.Height };

    // One picture is today's request as it was; several are the same request with seeds S, S+1, ...
    // (S drawn when no seed is set), each answer in its place of the strip.
    private void Ask(string prompt, GenerationOptions chosen, int count, bool waitForModel)
    {
        set++;
        setPrompt = prompt;
        strip?.Clear();
        var route = Route;
        if (count <= 1)
        {
            StartSteps(Query(route, prompt, chosen, waitForModel, null));
            return;
        }
        var first = chosen with { Seed = chosen.Seed ?? World.Rng.Range(0, int.MaxValue) };
        for (var i = 0; i < count; i++)
        {
            var seed = (first.Seed!.Value + i) % (GenerationOptions.MaxSeed + 1);
            StartSteps(Query(route, prompt, chosen with { Seed = seed }, waitForModel, new Variation(set, i, first, count)));
        }
    }

    private void Show(Texture texture, string prompt, GenerationOptions chosen, ProviderRoute? route)
    {
        generatedRoute = route;
        imageDisplay.Texture = texture;
        generatedTexture = texture;
        generatedPrompt = prompt;
        generatedOptions = chosen;
        saveButton.Interactable = true;
        // One listener, however many pictures arrive, so that one tap saves once.
        if (!saveListenerAdded)
        {
            saveButton.AddClickListener(SaveImage);
            saveListenerAdded = true;
        }
    }

    private void ShowLoading((string Prompt, GenerationOptions Options, int Count, int Seconds)? retry)
    {
        loading = retry;
        if (Exists(loadingLine))
        {
            loadingLine.Text = retry is { } shown ? $"This model is loading, about {shown.Seconds} s" : "";
            loadingLine.Object.SetActive(retry is not null);
        }
        if (Exists(waitButton))
            waitButton.Object.SetActive(retry is not null);
    }

    // The hub's own request, or the chosen provider's exchange through the router.
    private IEnumerator<StepWait?> Query(ProviderRoute? route, string prompt, GenerationOptions chosen, bool waitForModel, Variation? variation) =>
        route is null or { IsHubOwn: true } || TextToImageProvider.Named(route.Provider) is not { } provider
            ? QueryAPI(prompt, chosen, waitForModel, variation, route)
            : QueryProvider(provider, route, prompt, chosen, variation);

    private IEnumerator<StepWait?> QueryAPI(string prompt, GenerationOptions chosen, bool waitForModel, Variation? variation, ProviderRoute? route)
    {
        var request = HubRequest.Build(World.Web, apiUrl, authToken, prompt, chosen, waitForModel);
        yield return request.Send();

        if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
        {
            if (ProviderWords.For(request, route?.Provider, HasOtherProviders) is { } words && (route is not null || words.Failure.Status != 404))
                Log.Error("Error: " + request.Error, words.Plain, words.Failure);
            else
                Log.Error("Error: " + request.Error, request.Failure!);
            if (HubLoading.Seconds(request) is { } seconds && (variation is null || variation.Set == set))
                ShowLoading(variation is null ? (prompt, chosen, 1, seconds) : (prompt, variation.First, variation.Count, seconds));
            yield break;
        }
        var bytes = request.ResponseBytes;
        var texture = new Texture(2, 2);
        // An answer that is not a picture is a failure: the screen stays as it was.
        if (!texture.LoadImage(bytes, request.ResponsePicture))
        {
            Log.Error("Error: " + request.NotAPictureError, request.NotAPictureFailure);
            yield break;
        }
        Land(texture, prompt, chosen, variation, route);
    }

    private IEnumerator<StepWait?> QueryProvider(TextToImageProvider provider, ProviderRoute route, string prompt, GenerationOptions chosen, Variation? variation)
    {
        var call = new ProviderCall(World.Settings.ModelHubRouterBase, World.Settings.ModelHubRouterToken, route.ProviderId, prompt, chosen);
        var exchange = new ProviderExchange(World, provider, call, HasOtherProviders);
        using (var steps = exchange.Run(StartWaiting))
        {
            while (steps.MoveNext())
                yield return steps.Current;
        }
        if (exchange.Picture is { } texture)
            Land(texture, prompt, chosen, variation, route);
    }

    private void Land(Texture texture, string prompt, GenerationOptions chosen, Variation? variation, ProviderRoute? route)
    {
        RecentResults.Keep(World, texture, new PictureSettings(prompt, Noted(chosen, texture), Model, route?.Provider ?? "", route?.ProviderId ?? ""));
        if (variation is null)
        {
            Show(texture, prompt, chosen, route);
            return;
        }
        if (variation.Set != set)
            return;
        strip ??= new VariationStrip(World, ShowVariation);
        // The first of a set to arrive shows large; the rest wait in the strip for a tap.
        var firstToArrive = Enumerable.Range(0, variation.Count).All(i => strip[i] is null);
        strip.Put(variation.Index, texture, chosen, route);
        if (!firstToArrive)
            return;
        Show(texture, prompt, chosen, route);
        strip.MarkShown(variation.Index);
    }

    // Held open as a wait, so the busy card shows and its Cancel ends the wait before anything is sent.
    private IEnumerator<StepWait?> WaitThenRetry(string prompt, GenerationOptions chosen, int count, int seconds)
    {
        using (var wait = StartWaiting())
        {
            for (double left = seconds; left > 0; left -= World.Clock.UnscaledDeltaSeconds)
            {
                yield return null;
                if (wait.Cancelled.IsCancellationRequested)
                    yield break;
            }
        }
        Ask(prompt, chosen, count, true);
    }

    private sealed record Variation(int Set, int Index, GenerationOptions First, int Count);
}
