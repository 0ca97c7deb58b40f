using Easel.Assets.Saving;

namespace Easel.Assets.ModelScreens;

// The model screen every ImageGeneration class is: post the prompt to one model endpoint, show the
// picture that comes back, save it to the gallery. Each class only names its endpoint.
public abstract class ModelScreen : Behaviour
{
    public TextField promptInputField = null!;
    public RawImageView imageDisplay = null!;
    public Button generateButton = null!;
    public Button saveButton = null!;
    private string apiUrl;
    private string authToken;
    private Texture? generatedTexture;
    private string generatedPrompt = "";
    private bool saveListenerAdded;

    private readonly ModelEndpoint endpoint;
    private readonly string pathAndQuery;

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

    // The bases and the token are settings, and the settings are only reachable once the component
    // belongs to a world; neither field is stored with scenes, so nothing after this changes them.
    protected override void OnCreated()
    {
        var hubBase = endpoint == ModelEndpoint.InferenceApi
            ? World.Settings.ModelHubInferenceApiBase
            : World.Settings.ModelHubWebAddressBase;
        apiUrl = hubBase.TrimEnd('/') + pathAndQuery;
        // Each base gets its own token: with one hub base set, the other is the stand-in's.
        authToken = endpoint == ModelEndpoint.InferenceApi
            ? World.Settings.ModelHubInferenceApiToken
            : World.Settings.ModelHubWebAddressToken;
    }

    public void GenerateImage()
    {
        var prompt = promptInputField.Text;
        StartSteps(QueryAPI(prompt));
    }

    public void SaveImage() => GalleryPicture.Save(World, generatedTexture, generatedPrompt, Model, Report);

    private IEnumerator<StepWait?> QueryAPI(string prompt)
    {
        var headers = new Dictionary<string, string> { ["Authorization"] = "Bearer " + authToken };
        var form = new Dictionary<string, string> { ["inputs"] = prompt };
        var request = World.Web.PostForm(apiUrl, form);
        foreach (var (name, value) in headers)
            request.SetHeader(name, value);
        yield return request.Send();

        if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
        {
            Log.Error("Error: " + request.Error);
            yield break;
        }
        var bytes = request.ResponseBytes;
        var texture = new Texture(2, 2);
        // An answer that is not a picture is a failure: the screen stays as it was.
        if (!texture.LoadImage(bytes, request.ResponsePicture))
        {
            Log.Error("Error: " + request.NotAPictureError);
            yield break;
        }
        imageDisplay.Texture = texture;
        generatedTexture = texture;
        generatedPrompt = prompt;
        saveButton.Interactable = true;
        // One listener, however many pictures arrive, so that one tap saves once.
        if (!saveListenerAdded)
        {
            saveButton.AddClickListener(SaveImage);
            saveListenerAdded = true;
        }
    }
}
