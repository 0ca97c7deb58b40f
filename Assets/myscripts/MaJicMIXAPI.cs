using System.Globalization;
using System.Text;
using Easel.Assets.DiffusionScreens;
using Easel.Assets.ModelScreens;
using Easel.Assets.Saving;
using Easel.Assets.Session;

namespace Easel.Assets;

// The MajicMIX screen: posts the prompt to the model-sharing site's API and collects the image
// texts of each answer. The label counts them; the latest is shown when it is a picture (base64
// bytes, or an http or https address to download); Save puts the picture on show in the gallery,
// with its prompt and the model the endpoint names.
public sealed class MajicMIXAPI : Behaviour
{
    private const string Model = "majicmix-realistic";

    private string API_URL = "";
    public TextField promptInputField = null!;
    public Button generateButton = null!;
    public Button saveButton = null!;
    public Label countLabel = null!;
    public RawImageView imageDisplay = null!;
    /// <summary>
    /// Grows with each answer and is not cleared, so the label gives a running total, not the size
    /// of the last answer.
    /// </summary>
    private readonly List<string> generatedImages = [];
    private string serviceKey = "";
    private Texture? shownPicture;
    private string shownPrompt = "";

    /// <summary>Where the screen says what a save did.</summary>
    public SaveReport? Report { get; set; }

    public sealed class RequestBody
    {
        public string? prompt;
        public int num_images;
        public float temperature;
        public float max_length;
    }

    /// <summary>
    /// When the answer has no images, the field stays null and the callback is not run: label and
    /// picture stay as they were.
    /// </summary>
    public sealed class ResponseBody
    {
        public string[]? images;
    }

    public override RawImageView? PictureArea => imageDisplay;

    protected override void OnCreated()
    {
        // Trimming lets the configured base end with a slash or not; the joined address gets one
        // either way.
        API_URL = World.Settings.ModelSharingApiBase.TrimEnd('/') + "/v1/models/" + Model + "/generate";
        serviceKey = World.Settings.ModelSharingApiKey;
    }

    protected override void OnSetUp()
    {
        generateButton.AddClickListener(GenerateImages);
        saveButton.AddClickListener(SaveImages);
        if (ServiceScreenMemory.Restore(this, promptInputField) is { Picture: { } picture } kept)
            Show(picture, kept.Prompt);
    }

    protected override void OnTearDown() => ServiceScreenMemory.Keep(this, [promptInputField], shownPicture, shownPrompt);

    public void GenerateImages()
    {
        // Read once at the tap and carried through every later step, so text typed while waiting
        // changes neither the request nor the prompt saved with the picture.
        var prompt = promptInputField.Text;
        Action<string[]> callback = images =>
        {
            generatedImages.AddRange(images);
            OnImagesReceived(prompt);
        };
        StartSteps(GenerateImagesCoroutine(prompt, 1, 0.5f, 1024, callback));
    }

    public void SaveImages() => GalleryPicture.Save(World, shownPicture, shownPrompt, Model, Report);

    private void OnImagesReceived(string prompt)
    {
        countLabel.Text = string.Format(CultureInfo.InvariantCulture, "Images received: {0}", generatedImages.Count);
        if (generatedImages.Count == 0)
            return;
        var latest = generatedImages[^1];
        if (WebAddress.IsHttp(latest, out _))
        {
            StartSteps(DownloadLatest(latest, prompt));
            return;
        }
        var texture = new Texture(2, 2);
        if (ImageText.PictureBytes(latest) is { } bytes && texture.LoadImage(bytes))
            Arrive(texture, prompt);
        else
            Log.Error("MajicMIX: the latest image is not a PNG or JPEG picture nor an image address; it is counted, not shown.");
    }

    private void Arrive(Texture picture, string prompt)
    {
        RecentResults.Keep(World, picture, new PictureSettings(prompt, GenerationOptions.None, Model));
        Show(picture, prompt);
    }

    /// <summary>
    /// Picture and prompt are set together here and nowhere else, so a save pairs the picture on
    /// show with the prompt that came with it.
    /// </summary>
    private void Show(Texture picture, string prompt)
    {
        shownPicture = picture;
        shownPrompt = prompt;
        imageDisplay.Texture = picture;
        saveButton.Interactable = true;
    }

    private IEnumerator<StepWait?> DownloadLatest(string address, string prompt)
    {
        // The address comes from the service's answer: fetched only where the service may send us.
        using var request = World.Web.GetAnsweredTexture(address, API_URL);
        yield return request.Send();
        if (request.Result is WebResult.Success)
            Arrive(request.Texture!, prompt);
        else
            Log.Error("MajicMIX: the latest image could not be downloaded: " + request.Error, request.Failure! with { Lead = "The picture could not be downloaded: " });
    }

    private IEnumerator<StepWait?> GenerateImagesCoroutine(string prompt, int numImages, float temperature, float maxLength, Action<string[]> callback)
    {
        var body = Json.Write(new RequestBody { prompt = prompt, num_images = numImages, temperature = temperature, max_length = maxLength });
        var request = World.Web.Create("POST", API_URL);
        // There is a finally but no catch, because C# forbids yield return inside a try block that
        // has a catch clause. The request is released after success, failure or an exception from
        // reading the answer or from the callback.
        try
        {
            request.UploadBody = Encoding.UTF8.GetBytes(body);
            request.SetHeader("Content-Type", "application/json");
            request.SetHeader("key", serviceKey);
            yield return request.Send();

            if (request.Result is WebResult.Success)
            {
                var response = Json.Read<ResponseBody>(request.ResponseText);
                if (response.images is { } images)
                    callback(images);
            }
            else
            {
                Log.Error("Failed to generate images: " + request.Error, request.Failure!);
            }
        }
        finally
        {
            request.Dispose();
        }
    }
}
