using Easel.Engine.Core;
using Easel.Engine.Ui;

namespace Easel.Desktop.Text;

/// <summary>The texts a freshly loaded scene shows: its labels, buttons and field hints (what is typed comes later).</summary>
internal static class SceneTexts
{
    public static IEnumerable<string> Of(World world)
    {
        foreach (var sceneObject in world.Scenes.Objects)
        {
            foreach (var component in sceneObject.Components)
            {
                switch (component)
                {
                    case Label label:
                        yield return label.Text;
                        break;
                    case Button button:
                        yield return button.Text;
                        break;
                    case TextField field:
                        yield return field.Placeholder;
                        break;
                }
            }
        }
    }
}
