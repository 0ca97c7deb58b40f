using System.Net.Http.Headers;
using System.Text;
using Easel.Assets.ModelScreens;
using Easel.Assets.Saving;
using Easel.Assets.Session;

namespace Easel.Assets;

// The MeinaMix screen: posts the prompt to the model-sharing site through the platform's HTTP
// client and shows the picture bytes it answers; Save writes it as "meinamix.png" in the current
// directory.
public sealed class MeinamixAPI : Behaviour
{
    // Held to the engine's time and size limits of the world whose screen sends, and ended by a person's Cancel.
    private static readonly HttpClient client = LimitedClient.Create();

    private string apiKey = "";
    private string prompt = "";
    private Texture? image;
    private string endpoint = "";
    public TextField promptField = null!;
    public Button generateButton = null!;
    public Button saveButton = null!;
    public RawImageView imageDisplay = null!;

    /// <summary>Where the screen says what a save did.</summary>
    public SaveReport? Report { get; set; }

    public override RawImageView? PictureArea => imageDisplay;

    protected override void OnCreated()
    {
        endpoint = World.Settings.ModelSharingSiteBase.TrimEnd('/') + "/models/7240/meinamix";
        apiKey = World.Settings.ModelSharingSiteKey;
    }

    protected override void OnSetUp()
    {
        generateButton.AddClickListener(GenerateImage);
        saveButton.AddClickListener(SaveImage);
        if (ServiceScreenMemory.Restore(this, promptField) is { Picture: { } picture } kept)
            Show(picture, kept.Prompt);
    }

    protected override void OnTearDown() => ServiceScreenMemory.Keep(this, [promptField], image, prompt);

    // Not awaited by the tap, which gets no task: every await resumes on the main thread, and an
    // error that escapes is raised there again for the engine's error log. The screen counts as
    // waiting until the task ends, however it ends.
    private void GenerateImage() => _ = Generate();

    private async Task Generate()
    {
        try
        {
            using var waiting = StartWaiting();
            prompt = promptField.Text;
            // An empty base leaves a bare path, which must never be taken for a file.
            if (WebAddress.Problem(endpoint) is { } notSendable)
            {
                Log.Error("MeinaMix: " + notSendable, notSendable, new WebFailure(FailureKind.BadAddress, notSendable));
                return;
            }
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint);
            request.Headers.Add("x-api-key", apiKey);
            request.Content = new StringContent("{\"prompt\": \"" + JsonString.Escape(prompt) + "\"}", Encoding.UTF8);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            byte[] bytes;
            DecodedPicture? decoded;
            string contentType;
            try
            {
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
                response.EnsureSuccessStatusCode();
                bytes = await response.Content.ReadAsByteArrayAsync();
                contentType = response.Content.Headers.ContentType?.ToString() ?? "";
                // Decoded on a worker, so that a big picture does not hold up a frame.
                decoded = await Task.Run(() => DecodedPicture.Decode(bytes), CancellationToken.None);
            }
            catch (OperationCanceledException) when (waiting.Cancelled.IsCancellationRequested)
            {
                // A person cancelled the wait: nothing is shown, and the log already says so.
                return;
            }
            catch (TimeoutException)
            {
                var limit = World.Web.Timeout;
                Log.Error($"MeinaMix: no complete answer within {limit.TotalSeconds:0.###} s; nothing new is shown.", $"No complete answer within {limit.TotalSeconds:0.###} s; nothing new is shown.", WebFailure.TimedOut(limit));
                return;
            }
            catch (BoundedBody.TooLargeException error)
            {
                Log.Error($"MeinaMix: {error.Message} Nothing new is shown.", $"{error.Message} Nothing new is shown.", new WebFailure(FailureKind.TooLarge, error.Message));
                return;
            }

            var texture = new Texture(2, 2);
            if (!texture.LoadImage(bytes, decoded))
            {
                Log.Error($"MeinaMix: the answer is not a PNG or JPEG picture ({bytes.Length} bytes); nothing new is shown.", $"The answer is not a PNG or JPEG picture ({bytes.Length} bytes); nothing new is shown.", WebFailure.NotAPicture(bytes.Length, contentType));
                return;
            }
            RecentResults.Keep(World, texture, new PictureSettings(prompt, GenerationOptions.None, "meinamix"));
            Show(texture, prompt);
        }
        catch (Exception error)
        {
            World.MainThread.Raise(error);
        }
    }

    private void Show(Texture picture, string shownPrompt)
    {
        image = picture;
        prompt = shownPrompt;
        imageDisplay.Texture = picture;
        saveButton.Interactable = true;
    }

    // Encoded and written off the main thread, so that a big picture never holds up a frame; quitting waits for it.
    // As with Generate, what escapes is raised again on the main thread.
    private void SaveImage() => _ = Save();

    private async Task Save()
    {
        try
        {
            if (!Exists(image))
            {
                Log.Error("No image available to save.");
                return;
            }
            var folder = AppPaths.CurrentDirectory;
            var path = Path.Combine(folder, "meinamix.png");
            using var saving = World.Saves.Begin(path);
            var png = await image.EncodeToPngAsync();
            try
            {
                // Written on a worker; the report says so once it is on disk.
                await World.Files.Write(path, png);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // The engine logs the error as it leaves the task; the report says it where Save was.
                Report?.ShowProblem($"{folder} cannot be written: {error.Message}");
                throw;
            }
            Report?.ShowSaved(path, folder, inGallery: false);
        }
        catch (Exception error)
        {
            World.MainThread.Raise(error);
        }
    }
}
