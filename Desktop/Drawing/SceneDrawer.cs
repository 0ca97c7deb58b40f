using Easel.Engine.Core;
using Easel.Engine.Ui;

namespace Easel.Desktop.Drawing;

/// <summary>Draws the active controls of the loaded scene in load order, later ones on top.</summary>
internal static class SceneDrawer
{
    public static void Draw(World world, DrawContext context)
    {
        foreach (var sceneObject in world.Scenes.Objects)
        {
            if (!sceneObject.IsActive)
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
                    case Label label:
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
