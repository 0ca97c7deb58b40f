using Easel.Engine.Settings;

namespace Easel.Assets.Shell;

/// <summary>
/// How the app tells a person of a failed exchange: on a model hub screen (whose voice is
/// <see cref="Hub"/>) the words speak of the hub and its hints name the hub's token; elsewhere they
/// are the engine's plain ones.
/// </summary>
public sealed class AppWording : IProblemWording
{
    /// <summary>The voice of the screens whose exchanges go to the model hub: the key of the hub's token.</summary>
    public static readonly string Hub = AppSettings.ModelHubToken.Key;

    /// <summary>The one wording of the app.</summary>
    public static AppWording Instance { get; } = new();

    /// <inheritdoc/>
    public string Words(WebFailure failure, string? voice) =>
        voice == Hub ? PlainWords.For(failure, "The model hub") : PlainWords.For(failure);

    /// <inheritdoc/>
    public string? Hint(WebFailure? failure, string? voice)
    {
        if (voice != Hub || failure is not { Kind: FailureKind.HttpStatus, Hint: null })
            return ErrorHint.For(failure);
        return failure.Status switch
        {
            401 or 403 =>
                $"The hub turned the access token away (missing or wrong): set {Hub} in your settings file, or {SettingsLoader.VariableFor(Hub)} for one run.",
            404 or 410 => "The hub does not serve this model at that address.",
            503 => "The model is loading on the hub: try again in a minute.",
            _ => ErrorHint.For(failure),
        };
    }
}
