using System.Text;

namespace Easel.Assets;

// Posts its prompt to the Stable Diffusion API service's DreamBooth endpoint (version 3) and stores
// whatever a success brings back as "generated_image.jpg" in the persistent data folder.
public sealed class StableDiffusionAPI : Behaviour
{
    private const string PlaceholderKey = "YOUR_API_KEY";

    public string prompt;
    public string apiKey;
    private string endpoint = "";

    public StableDiffusionAPI()
    {
        prompt = "Your prompt goes here";
        apiKey = PlaceholderKey;
    }

    /// <summary>
    /// Raised on the main thread once the answer is stored: the file's path, the bytes written, and
    /// those bytes decoded when they are a picture.
    /// </summary>
    public event Action<string, byte[], DecodedPicture?>? ImageStored;

    // A scene that keeps the placeholder gets the configured key; a key the scene set is masked in
    // the log as the configured ones are.
    protected override void OnCreated()
    {
        endpoint = World.Settings.StableDiffusionApiBase.TrimEnd('/') + "/api/v3/dreambooth";
        if (apiKey == PlaceholderKey && World.Settings.StableDiffusionApiKey.Length > 0)
            apiKey = World.Settings.StableDiffusionApiKey;
        else if (apiKey != PlaceholderKey)
            Log.Redact(apiKey);
    }

    public void StartImageGeneration() => StartSteps(GenerateImage(prompt, apiKey));

    private IEnumerator<StepWait?> GenerateImage(string prompt, string apiKey)
    {
        var request = World.Web.PostForm(endpoint, new Dictionary<string, string>());
        request.SetHeader("Content-Type", "application/json");
        request.SetHeader("Api-Key", apiKey);
        var json = DictionaryToJson(new Dictionary<string, string> { ["prompt"] = prompt });
        request.UploadBody = Encoding.UTF8.GetBytes(json);
        yield return request.Send();

        if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
        {
            Log.Error(request.Error, request.Failure!);
            yield break;
        }
        Log.Info("Image generation successful!");
        var path = Path.Combine(World.Paths.PersistentDataFolder, "generated_image.jpg");
        // Written on a worker; the sequence goes on once the file is there, and a failed write ends
        // it here with the error, as a write on this thread would.
        var writing = World.Files.Write(path, request.ResponseBytes);
        yield return StepWait.For(writing);
        writing.GetAwaiter().GetResult();
        Log.Info("Image saved to: " + path);
        ImageStored?.Invoke(path, request.ResponseBytes, request.ResponsePicture);
    }

    private static string DictionaryToJson(Dictionary<string, string> dictionary)
    {
        var json = new StringBuilder("{");
        foreach (var (key, value) in dictionary)
            json.Append('"').Append(key).Append("\":\"").Append(EscapeJsonString(value)).Append("\",");
        if (dictionary.Count > 0)
            json.Length--;
        return json.Append('}').ToString();
    }

    private static string EscapeJsonString(string jsonString) => JsonString.Escape(jsonString);
}
