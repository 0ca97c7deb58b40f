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
        var png = PictureNotes.Add(generatedTexture.EncodeToPng(), generatedPrompt, Model);
        World.Platform.Gallery.Save(png, "My Images", "generated_image.png", OnImageSaved);
    }

    private void OnImageSaved(bool success, string path)
    {
        if (success)
            Log.Info("Image saved to photo album: " + path);
        else
            Log.Error("Failed to save image to photo album");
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
        texture.LoadImage(bytes);
        imageDisplay.Texture = texture;
        generatedTexture = texture;
        generatedPrompt = prompt;
        saveButton.Interactable = true;
        saveButton.AddClickListener(SaveImage);
    }
}
