namespace Easel.Assets.Session;

/// <summary>What a service screen showed when it was left: what its fields held, its picture and the prompt that made it.</summary>
public sealed record ServiceScreenState(IReadOnlyList<string> Typed, Texture? Picture, string Prompt, string Line = "");

/// <summary>The service screens' session memory, under the scene's name (see <see cref="ScreenMemory"/>).</summary>
public static class ServiceScreenMemory
{
    /// <summary>Keeps what <paramref name="screen"/> shows; call it from its tear-down.</summary>
    public static void Keep(Behaviour screen, IEnumerable<TextField?> fields, Texture? picture, string prompt, string line = "")
    {
        if (screen.Object.World.Scenes.Current is { } scene)
            ScreenMemory.Of(screen.Object.World).Keep(scene, new ServiceScreenState([.. fields.Select(field => field?.Text ?? "")], picture, prompt, line));
    }

    /// <summary>What the scene on show left last time, with its fields filled back in; null when it left nothing.</summary>
    public static ServiceScreenState? Restore(Behaviour screen, params TextField?[] fields)
    {
        if (screen.Object.World.Scenes.Current is not { } scene || ScreenMemory.Of(screen.Object.World).Find<ServiceScreenState>(scene) is not { } state)
            return null;
        for (var i = 0; i < fields.Length && i < state.Typed.Count; i++)
        {
            if (fields[i] is { } field)
                field.Text = state.Typed[i];
        }
        return state;
    }
}
