using Easel.Engine.Core;
using Easel.Engine.Ui;

namespace Easel.Desktop.Drawing;

/// <summary>
/// Draws the active controls of the loaded scene in load order, later ones on top: the screen first,
/// then, in a pass of their own after the host's marks, the objects of pop-ups. A label the frame's
/// status says a picture hides (<see cref="FrameStatus.HiddenByAPicture"/>) is left out.
/// </summary>
internal static class SceneDrawer
{
    /// <summary>Draws the screen's objects, or with <paramref name="popUps"/> only those of its pop-ups.</summary>
    public static void Draw(World world, DrawContext context, bool popUps)
    {
        var objects = world.Scenes.Objects;
        for (var order = 0; order < objects.Count; order++)
        {
            var sceneObject = objects[order];
            if (!sceneObject.IsActive || sceneObject.InPopUp != popUps)
                continue;
            foreach (var component in sceneObject.Components)
            {
                switch (component)
                {
                    case { IsDestroyed: true }:
                        break;
                    case RawImageView view:
                        RawImageDrawer.Draw(view, context);
                        break;
                    case ImageView view:
                        ImageViewDrawer.Draw(view, context);
                        break;
                    case Button button:
                        ButtonDrawer.Draw(button, context);
                        break;
                    case TextField field:
                        TextFieldDrawer.Draw(field, context);
                        break;
                    case Label label when !world.Status.HiddenByAPicture(label):
                        LabelDrawer.Draw(label, context);
                        break;
                    case LogView view:
                        LogViewDrawer.Draw(view, context);
                        break;
                }
            }
        }
    }
}
