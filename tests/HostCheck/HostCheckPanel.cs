namespace Easel.HostCheck;

/// <summary>
/// The window tests' check screen (not an app screen): paints a 512 x 512 picture and a sprite, puts a
/// banner up, and reports on its buttons and keys in the log, where window tests read them.
/// </summary>
public sealed class HostCheckPanel : Behaviour
{
    public TextField? field;
    public Label? status;
    public RawImageView? picture;
    public ImageView? icon;
    public string link = "";

    private BannerView? banner;

    protected override void OnSetUp()
    {
        if (Exists(picture))
            picture!.Texture = Paint(512, 512);
        if (Exists(icon))
            icon!.Sprite = Sprite.Whole(Paint(64, 64));
        World.Platform.Adverts.Initialise(_ => Log.Info("HostCheck: adverts ready"));
        banner = World.Platform.Adverts.CreateBanner("host-check", BannerPosition.Bottom);
        World.Platform.Adverts.Load(banner, new AdRequest());
        Log.Info("HostCheck: set up");
    }

    protected override void OnFrame()
    {
        if (World.Input.KeyWentDown(Key.Escape))
            Log.Info("HostCheck: Escape");
        var tilt = World.Input.Accelerometer;
        if (tilt.X != 0 || tilt.Y != 0)
            Log.Info($"HostCheck: tilt {tilt.X} {tilt.Y}");
    }

    protected override void OnTearDown()
    {
        if (banner is not null)
            World.Platform.Adverts.Destroy(banner);
    }

    public void Report()
    {
        var text = Exists(field) ? field!.Text : "";
        Log.Info($"HostCheck: tapped with '{text}'");
        if (Exists(status))
            status!.Text = $"Tapped: {text}";
    }

    public void OpenLink() => World.Platform.Urls.Open(link);

    public void Quit() => World.Platform.App.Quit();

    // Hue across, brightness down: a picture whose edges and scaling show at a glance.
    private static Texture Paint(int width, int height)
    {
        var texture = new Texture(width, height);
        var colours = new Colour[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                colours[y * width + x] = Colour.FromHsv((float)x / width, 0.7f, 0.35f + 0.65f * y / height);
        }
        texture.SetPixels(colours);
        texture.Apply();
        return texture;
    }
}
