using Easel.Engine.Graphics;
using Easel.Engine.Ui;

namespace Easel.Engine.Status;

/// <summary>
/// The labels that a picture hides: a label whose object lies wholly inside a later active object
/// that shows a picture, or the line of a failed try (the area's "your picture appears here" hint).
/// Found again once a frame or arrangement later, as a host first asks. Main thread only.
/// </summary>
internal sealed class PictureCover(World world)
{
    // The areas that show a picture, with their place in the objects' order; reused frame to frame.
    private readonly List<(int Order, LayoutRect Area)> showing = [];
    private readonly HashSet<SceneObject> hidden = [];
    private long foundFor = -1;
    private Arrangement foundIn;

    public bool Hides(Label label, long frame)
    {
        if (frame != foundFor || world.Arrangement != foundIn)
            Find(frame);
        return hidden.Contains(label.Object);
    }

    private void Find(long frame)
    {
        foundFor = frame;
        foundIn = world.Arrangement;
        showing.Clear();
        hidden.Clear();
        var objects = world.Scenes.Objects;
        for (var order = 0; order < objects.Count; order++)
        {
            if (objects[order].IsActive && ShowsAPicture(objects[order]))
                showing.Add((order, objects[order].ScreenRect));
        }
        if (showing.Count == 0)
            return;
        for (var order = 0; order < objects.Count; order++)
        {
            if (IsUnderAPicture(order, objects[order].ScreenRect))
                hidden.Add(objects[order]);
        }
    }

    private static bool ShowsAPicture(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var shows = components[i] switch
            {
                RawImageView { IsDestroyed: false } view => view.Texture is not null || view.LastFailure is not null,
                ImageView { IsDestroyed: false, Sprite: { IsDestroyed: false } } => true,
                _ => false,
            };
            if (shows)
                return true;
        }
        return false;
    }

    private bool IsUnderAPicture(int order, LayoutRect rect)
    {
        foreach (var (pictureOrder, area) in showing)
        {
            if (pictureOrder > order && rect.X >= area.X && rect.Y >= area.Y && rect.X + rect.Width <= area.X + area.Width && rect.Bottom <= area.Bottom)
                return true;
        }
        return false;
    }
}
