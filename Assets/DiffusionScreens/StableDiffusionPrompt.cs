using Easel.Assets.ModelScreens;
using Easel.Assets.Session;

namespace Easel.Assets.DiffusionScreens;

// The Stable Diffusion screen's glue: Generate copies the typed prompt into the component's field
// and starts it; once an answer is stored, the label says where and the view shows it when the
// stored bytes are a picture.
public sealed class StableDiffusionPrompt : Behaviour
{
    public TextField promptInputField = null!;
    public StableDiffusionAPI api = null!;
    public RawImageView imageDisplay = null!;
    public Label fileLabel = null!;

    private Texture? shown;
    private string shownPrompt = "";

    protected override void OnSetUp()
    {
        api.ImageStored += OnImageStored;
        if (ServiceScreenMemory.Restore(this, promptInputField) is { } kept)
        {
            (shown, shownPrompt) = (kept.Picture, kept.Prompt);
            imageDisplay.Texture = shown;
            fileLabel.Text = kept.Line;
        }
    }

    protected override void OnTearDown()
    {
        if (Exists(api))
            api.ImageStored -= OnImageStored;
        ServiceScreenMemory.Keep(this, [promptInputField], shown, shownPrompt, fileLabel?.Text ?? "");
    }

    public void Generate()
    {
        api.prompt = promptInputField.Text;
        api.StartImageGeneration();
    }

    private void OnImageStored(string path, byte[] bytes, DecodedPicture? decoded)
    {
        var picture = new Texture(2, 2);
        if (picture.LoadImage(bytes, decoded))
        {
            (shown, shownPrompt) = (picture, api.prompt);
            RecentResults.Keep(World, picture, new PictureSettings(api.prompt, GenerationOptions.None, ""));
            imageDisplay.Texture = picture;
            fileLabel.Text = "Saved to " + path;
        }
        else
        {
            fileLabel.Text = "Saved to " + path + " (not a picture)";
        }
    }
}
