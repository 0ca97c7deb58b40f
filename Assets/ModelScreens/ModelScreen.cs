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

    public override RawImageView? PictureArea => imageDisplay;

    // The bases and the token are settings, and the settings are only reachable once the component
    // belongs to a world; neither field is stored with scenes, so nothing after this changes them.
    protected override void OnCreated()
    {
        var hubBase = endpoint == ModelEndpoint.InferenceApi
            ? World.Settings.ModelHubInferenceApiBase
            : World.Settings.ModelHubWebAddressBase;
        apiUrl = hubBase.TrimEnd('/') + pathAndQuery;
        authToken = World.Settings.ModelHubToken;
    }

    public void GenerateImage()
    {
        var prompt = promptInputField.Text;
        StartSteps(QueryAPI(prompt));
    }

    public void SaveImage()
    {
        if (!Exists(generatedTexture))
        {
            Log.Error("No image available to save.");
            return;
        }
        Save(generatedTexture, generatedPrompt);
    }

    // Encoded off the main thread, so that a big picture never holds up a frame; an error that
    // escapes reaches the log through the main thread.
    private async void Save(Texture texture, string prompt)
    {
        var png = PictureNotes.Add(await texture.EncodeToPngAsync(), prompt, Model);
        World.Platform.Gallery.Save(png, "My Images", "generated_image.png", OnImageSaved);
    }

    // On failure the gallery may say why (the folder and the reason).
    private void OnImageSaved(bool success, string pathOrReason)
    {
        if (success)
            Log.Info("Image saved to photo album: " + pathOrReason);
        else
            Log.Error(pathOrReason.Length > 0 ? "Failed to save image to photo album: " + pathOrReason : "Failed to save image to photo album");
    }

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
