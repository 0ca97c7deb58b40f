using System.Text.Json.Nodes;

namespace Easel.Engine.Scenes;

// A scene as its file describes it, templates already applied.
internal sealed record SceneData(string Name, IReadOnlyList<ObjectData> Objects);

internal sealed record ObjectData(string Name, bool Active, string? Parent, LayoutRect Rect, LayoutRect? WideRect, IReadOnlyList<ComponentData> Components)
{
    // Scene data's "popUp" (see SceneObject.PopUp).
    public bool PopUp { get; init; }

    // Scene data's "screenTitle" (see SceneObject.ScreenTitle).
    public bool ScreenTitle { get; init; }
}

internal sealed record ComponentData(string Type, IReadOnlyList<KeyValuePair<string, JsonNode?>> Fields, IReadOnlyList<ListenerData> OnClick);

internal sealed record ListenerData(string Object, string Component, string Method, JsonNode? Argument);
