using Easel.Engine.Core;
using Easel.Engine.Ui;

namespace Easel.Desktop.Drawing;

/// <summary>
/// How tall, in layout units, each control draws its text in a rect: a label at its own size, a
/// button's caption and a field's text at a share of the rect's height up to a cap. A caption too
/// long for its button is drawn smaller still (see <see cref="ButtonDrawer"/>).
/// </summary>
internal static class TextSizes
{
    /// <summary>The smallest text, in window pixels, that a window of 800 x 600 may show.</summary>
    public const int SmallestPixels = 10;

    private const float CaptionSize = 26;
    private const float CaptionShare = 0.55f;
    private const float FieldTextSize = 24;
    private const float FieldTextShare = 0.6f;

    public static float Caption(LayoutRect rect) => MathF.Min(CaptionSize, rect.Height * CaptionShare);

    public static float FieldText(LayoutRect rect) => MathF.Min(FieldTextSize, rect.Height * FieldTextShare);

    /// <summary>The text size of <paramref name="component"/> in <paramref name="rect"/>, or null when it draws no text.</summary>
    public static float? Of(Behaviour component, LayoutRect rect) => component switch
    {
        Label label => label.FontSize,
        TextField => FieldText(rect),
        // A button that shows a picture draws no caption.
        Button when component.Object.Get<ImageView>() is { Sprite: not null } => null,
        Button => Caption(rect),
        _ => null,
    };
}
