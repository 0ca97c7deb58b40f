using System.Text;
using Easel.Assets.DiffusionScreens;
using Easel.Assets.ModelScreens;
using Easel.Assets.Saving;
using Easel.Assets.Session;

namespace Easel.Assets;

// The DreamBooth screen: sends the prompts with a fixed parameter record to the Stable Diffusion
// API service (version 4), downloads the picture whose address the answer gives and shows it at
// its own size; Save puts the picture on show in the gallery, with its prompt and model.
public sealed class DreamBoothController : Behaviour
{
    private const string ModelId = "meinamix";

    public TextField promptInputField = null!;
    public TextField negativePromptInputField = null!;
    public Button generateButton = null!;
    public Button saveButton = null!;
    public RawImageView generatedImage = null!;
    private string endpoint = "";
    private string serviceKey = "";
    private Texture? shownPicture;
    private string shownPrompt = "";

    /// <summary>Where the screen says what a save did.</summary>
    public SaveReport? Report { get; set; }

    public sealed class DreamBoothRequestData
    {
        public string? key;
        public string? model_id;
        public string? prompt;
        public string? negative_prompt;
        public string? width;
        public string? height;
        public string? samples;
        public string? num_inference_steps;
        public string? safety_checker;
        public string? enhance_prompt;
        public string? seed;
        public float guidance_scale;
        public string? multi_lingual;
        public string? panorama;
        public string? self_attention;
        public string? upscale;
        public string? embeddings_model;
        public string? lora_model;
        public string? tomesd;
        public string? use_karras_sigmas;
        public string? vae;
        public string? lora_strength;
        public string? scheduler;
        public string? webhook;
        public string? track_id;
    }

    public sealed class DreamBoothResponseData
    {
        public string[]? output;
    }

    public override RawImageView? PictureArea => generatedImage;

    protected override void OnCreated()
    {
        endpoint = World.Settings.StableDiffusionApiBase.TrimEnd('/') + "/api/v4/dreambooth";
        serviceKey = World.Settings.StableDiffusionApiKey;
    }

    protected override void OnSetUp()
    {
        generateButton.AddClickListener(GenerateImage);
        saveButton.AddClickListener(SaveImage);
        if (ServiceScreenMemory.Restore(this, promptInputField, negativePromptInputField) is { Picture: { } picture } kept)
            Show(picture, kept.Prompt);
    }

    protected override void OnTearDown() => ServiceScreenMemory.Keep(this, [promptInputField, negativePromptInputField], shownPicture, shownPrompt);

    private void GenerateImage()
    {
        var prompt = promptInputField.Text;
        var negativePrompt = negativePromptInputField.Text;
        var data = new DreamBoothRequestData
        {
            key = serviceKey,
            model_id = ModelId,
            prompt = prompt,
            negative_prompt = negativePrompt,
            width = "512",
            height = "512",
            samples = "1",
            num_inference_steps = "30",
            safety_checker = "no",
            enhance_prompt = "yes",
            guidance_scale = 7.5f,
            multi_lingual = "no",
            panorama = "no",
            self_attention = "no",
            upscale = "no",
            tomesd = "yes",
            use_karras_sigmas = "yes",
            scheduler = "UniPCMultistepScheduler",
        };
        StartSteps(SendRequest(endpoint, Json.Write(data), prompt));
    }

    private void SaveImage() => GalleryPicture.Save(World, shownPicture, shownPrompt, ModelId, Report);

    private IEnumerator<StepWait?> SendRequest(string url, string requestData, string prompt)
    {
        // Disposed as the sequence ends, so that its answer is not held while the picture downloads.
        using var request = World.Web.Create("POST", url);
        request.UploadBody = Encoding.UTF8.GetBytes(requestData);
        request.SetHeader("Content-Type", "application/json");
        yield return request.Send();

        if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
        {
            Log.Error("Error: " + request.Error, request.Failure!);
            yield break;
        }
        // The answer is logged and read away from the main thread, straight from its bytes: a long
        // one costs the frames nothing and is never made into text whole.
        var body = request.ResponseBytes;
        var log = Log;
        var reading = World.Web.ReadAway(() =>
        {
            log.Info("Response: ", body);
            return ParseImageUrlFromResponse(body);
        });
        yield return StepWait.For(reading);
        StartSteps(DownloadAndDisplayImage(reading.GetAwaiter().GetResult(), prompt));
    }

    private static string? ParseImageUrlFromResponse(byte[] jsonResponse)
    {
        var response = Json.Read<DreamBoothResponseData>(jsonResponse);
        return response.output is { Length: > 0 } output ? output[0] : null;
    }

    // The address comes from the service's answer: only http and https are fetched, and only where the service may send us.
    private IEnumerator<StepWait?> DownloadAndDisplayImage(string? imageUrl, string prompt)
    {
        if (string.IsNullOrEmpty(imageUrl))
        {
            Log.Error("Error downloading image: the answer holds no image address.", "The picture could not be downloaded: the answer holds no image address.");
            yield break;
        }
        if (!WebAddress.IsHttp(imageUrl, out _))
        {
            Log.Error("Error downloading image: the image address is not an http or https address.", "The picture could not be downloaded: the image address is not an http or https address.");
            yield break;
        }
        using var request = World.Web.GetAnsweredTexture(imageUrl, endpoint);
        yield return request.Send();

        if (request.Result is not WebResult.Success)
        {
            // A body that is not a picture ends here too, so the view keeps what it showed.
            Log.Error("Error downloading image: " + request.Error, request.Failure! with { Lead = "The picture could not be downloaded: " });
            yield break;
        }
        var picture = request.Texture!;
        RecentResults.Keep(World, picture, new PictureSettings(prompt, GenerationOptions.None, ModelId));
        Show(picture, prompt);
    }

    private void Show(Texture picture, string prompt)
    {
        shownPicture = picture;
        shownPrompt = prompt;
        generatedImage.Texture = shownPicture;
        generatedImage.SetNativeSize();
        saveButton.Interactable = true;
    }
}
