using Easel.Engine.Core;

namespace Easel.Engine.Ui;

/// <summary>Which picture area a component's exchanges belong to.</summary>
public static class PictureAreas
{
    /// <summary>
    /// The component's own <see cref="Behaviour.PictureArea"/> while it lives and shows, else the
    /// largest active picture area of the loaded screen; null for a destroyed component or a screen
    /// without one.
    /// </summary>
    public static RawImageView? Of(Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.IsDestroyed)
            return null;
        return Own(owner) ?? Largest(owner.Object.World);
    }

    /// <summary>The component's own <see cref="Behaviour.PictureArea"/> while it lives and shows; null otherwise.</summary>
    public static RawImageView? Own(Behaviour owner) =>
        owner.PictureArea is { IsDestroyed: false, Object.IsActive: true } own ? own : null;

    /// <summary>The largest active picture area of the loaded screen; null for a screen without one.</summary>
    public static RawImageView? Largest(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        RawImageView? largest = null;
        var largestSize = 0f;
        foreach (var sceneObject in world.Scenes.Objects)
        {
            if (!sceneObject.IsActive || sceneObject.Get<RawImageView>() is not { IsDestroyed: false } view)
                continue;
            var rect = sceneObject.ScreenRect;
            if (rect.Width * rect.Height > largestSize)
            {
                largest = view;
                largestSize = rect.Width * rect.Height;
            }
        }
        return largest;
    }
}
