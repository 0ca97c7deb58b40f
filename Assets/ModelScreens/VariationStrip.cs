using Easel.Assets.Providers;
using Easel.Assets.Shell;

namespace Easel.Assets.ModelScreens;

// The thumbnails of the pictures one Generate asked several of: each a frame to tap with its picture
// inside, in the order of the seeds, filled as the answers arrive; the frame of the one shown large
// is drawn as chosen. In portrait they sit inside the
// lower edge of the picture area, wide in the column under the buttons.
internal sealed class VariationStrip(World world, Action<int> onTap)
{
    private const float Side = 72;
    private const float Gap = 8;
    private const float WideSide = 100;
    private const float WideGap = 16;
    private static readonly LayoutRect PictureArea = new(40, 186, 460, 460);

    private readonly List<(Button Frame, RawImageView View)> thumbnails = [];
    private readonly (Texture Picture, GenerationOptions Options, ProviderRoute? Route)?[] pictures = new (Texture, GenerationOptions, ProviderRoute?)?[GenerationOptionsPanel.MaxCount];

    public (Texture Picture, GenerationOptions Options, ProviderRoute? Route)? this[int index] => pictures[index];

    /// <summary>The variation shown large, or -1.</summary>
    public int Shown { get; private set; } = -1;

    /// <summary>Every place of the strip in seed order, null where no picture came.</summary>
    public IReadOnlyList<(Texture Picture, GenerationOptions Options, ProviderRoute? Route)?> Pictures => [.. pictures];

    /// <summary>Marks the thumbnail of variation <paramref name="index"/> as the one shown large, and no other.</summary>
    public void MarkShown(int index)
    {
        Shown = index;
        for (var i = 0; i < thumbnails.Count; i++)
            thumbnails[i].Frame.Chosen = i == index;
    }

    /// <summary>Empties the strip for the next set.</summary>
    public void Clear()
    {
        Array.Clear(pictures);
        Shown = -1;
        foreach (var (frame, view) in thumbnails)
        {
            view.Texture = null;
            frame.Chosen = false;
            frame.Object.SetActive(false);
            view.Object.SetActive(false);
        }
    }

    /// <summary>Shows the picture of variation <paramref name="index"/> in its place.</summary>
    public void Put(int index, Texture picture, GenerationOptions options, ProviderRoute? route)
    {
        while (thumbnails.Count <= index)
            thumbnails.Add(Make(thumbnails.Count));
        pictures[index] = (picture, options, route);
        var (frame, view) = thumbnails[index];
        view.Texture = picture;
        frame.Object.SetActive(true);
        view.Object.SetActive(true);
    }

    private (Button, RawImageView) Make(int index)
    {
        var row = GenerationOptionsPanel.MaxCount * Side + (GenerationOptionsPanel.MaxCount - 1) * Gap;
        var rect = new LayoutRect(PictureArea.X + (PictureArea.Width - row) / 2 + index * (Side + Gap), PictureArea.Bottom - Gap - Side, Side, Side);
        var wide = new LayoutRect(712 + index * (WideSide + WideGap), 640, WideSide, WideSide);
        var frame = ControlMaker.Button(world, $"Variation{index}", rect, "", () => onTap(index));
        frame.Object.WideRect = wide;
        var view = ControlMaker.Image(world, $"VariationPicture{index}", Inset(rect));
        view.Object.WideRect = Inset(wide);
        return (frame, view);
    }

    private static LayoutRect Inset(LayoutRect rect) => new(rect.X + 3, rect.Y + 3, rect.Width - 6, rect.Height - 6);
}
