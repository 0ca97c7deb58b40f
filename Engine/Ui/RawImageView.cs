using Easel.Engine.Core;
using Easel.Engine.Graphics;

namespace Easel.Engine.Ui;

/// <summary>
/// A picture area: shows a texture fitted inside its rect (see <see cref="PictureFit"/>), and what
/// went wrong with the last try to fill it.
/// </summary>
public sealed class RawImageView : Control
{
    /// <summary>The texture shown; nothing is drawn while it is null. A new texture ends <see cref="LastFailure"/>.</summary>
    public Texture? Texture
    {
        get;
        set
        {
            if (value is not null && !ReferenceEquals(value, field))
                LastFailureLine = null;
            ShowTexture(field, value);
            Show(ref field, value);
        }
    }

    internal override Texture? ShownTexture => Texture;

    /// <summary>When true the texture is drawn at its own size (a unit a pixel), only scaled down where the rect is smaller. Default false.</summary>
    public bool AtOwnSize
    {
        get;
        set => Show(ref field, value);
    }

    /// <summary>
    /// The error line of the last exchange of this area's component that failed, from the frame it
    /// was logged until a new texture shows; null when the last try did not fail.
    /// </summary>
    public string? LastFailure => LastFailureLine?.Text;

    /// <summary>The whole line of <see cref="LastFailure"/>, with what a person is told of it.</summary>
    public LogLine? LastFailureLine
    {
        get;
        internal set => Show(ref field, value);
    }

    /// <summary>Where the texture is drawn in the world's arrangement, in layout units; null while there is none.</summary>
    public LayoutRect? PictureRect => Texture is { } texture
        ? PictureFit.Inside(Object.ScreenRect, texture.Width, texture.Height, AtOwnSize)
        : null;

    /// <summary>Shows nothing again, neither a texture nor a failed try (for an area handed to a new component).</summary>
    public void Clear()
    {
        Texture = null;
        LastFailureLine = null;
    }

    /// <summary>Shows the texture at its own size from now on (see <see cref="AtOwnSize"/>); the rect stays the area it may take.</summary>
    public void SetNativeSize() => AtOwnSize = true;
}
