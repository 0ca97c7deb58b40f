namespace Easel.Assets.Providers;

/// <summary>
/// One inference provider behind the hub's router, for text-to-image: where a picture is asked
/// (<c>{router}/{Name}/{route}</c>), what is posted there, and what its answers lead to. The hub's
/// own provider is not among these: its request is the model screens' own, sent to the inference base.
/// </summary>
public abstract class TextToImageProvider
{
    /// <summary>The hub's own provider, which every model screen has always asked.</summary>
    public const string HubOwn = "hf-inference";

    /// <summary>Every provider Easel asks through the router, in the hub's usual order.</summary>
    public static readonly IReadOnlyList<TextToImageProvider> All =
        [new FalQueue(), new ReplicatePrediction(), new TogetherImages(), new NscaleImages(), new WavespeedTask()];

    /// <summary>The provider's name on the router and in the hub's mapping, for example "fal-ai".</summary>
    public abstract string Name { get; }

    /// <summary>The provider of <paramref name="name"/>, or null for the hub's own or one Easel does not ask.</summary>
    public static TextToImageProvider? Named(string name) => All.FirstOrDefault(provider => provider.Name == name);

    /// <summary>Whether Easel can ask <paramref name="name"/> for a picture: the hub's own provider or one of <see cref="All"/>.</summary>
    public static bool IsKnown(string name) => name == HubOwn || Named(name) is not null;

    /// <summary>The POST that asks for the picture, with the token; not sent.</summary>
    public WebRequest Submit(Web web, ProviderCall call)
    {
        var request = web.Create("POST", At(call, Route(call)));
        request.UploadBody = Body(call);
        request.SetHeader("Authorization", "Bearer " + call.Token);
        request.SetHeader("Content-Type", "application/json");
        foreach (var (name, value) in ExtraHeaders)
            request.SetHeader(name, value);
        return request;
    }

    /// <summary>A follow-up GET on the router, with the token, as the provider's queue is asked.</summary>
    public static WebRequest Follow(Web web, ProviderCall call, string url)
    {
        var request = web.Create("GET", url);
        request.SetHeader("Authorization", "Bearer " + call.Token);
        return request;
    }

    /// <summary>What the answer to <see cref="Submit"/> leads to.</summary>
    public abstract ProviderStep Read(WebRequest answer, ProviderCall call);

    /// <summary>The route after <c>{router}/{Name}/</c>, query included.</summary>
    protected abstract string Route(ProviderCall call);

    /// <summary>The JSON body, from the prompt and the options that are set.</summary>
    protected abstract byte[] Body(ProviderCall call);

    /// <summary>Headers beyond the token and the content type.</summary>
    protected virtual IEnumerable<(string Name, string Value)> ExtraHeaders => [];

    /// <summary><c>{router}/{Name}</c> followed by <paramref name="route"/> (a path, with or without its leading "/").</summary>
    protected string At(ProviderCall call, string route) => $"{call.Router.TrimEnd('/')}/{Name}/{route.TrimStart('/')}";

    /// <summary>The step for an answer that holds no picture, naming the provider.</summary>
    protected ProviderStep Nothing(WebRequest answer) =>
        new ProviderStep.NoPicture($"{Name} answered without a picture: {ProviderJson.Describe(answer.ResponseBytes)}");
}
