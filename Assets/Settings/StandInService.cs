namespace Easel.Assets.Settings;

/// <summary>The built-in stand-ins, by the service each plays; <see cref="None"/> for settings no stand-in fills.</summary>
public enum StandInService
{
    /// <summary>No stand-in fills the setting.</summary>
    None,

    /// <summary>The model hub: its inference API and its web addresses.</summary>
    ModelHub,

    /// <summary>The Stable Diffusion API service.</summary>
    StableDiffusionApi,

    /// <summary>The model-sharing site and its API.</summary>
    ModelSharing,

    /// <summary>The chat completion service.</summary>
    Chat,
}
