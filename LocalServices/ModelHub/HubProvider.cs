namespace Easel.LocalServices.ModelHub;

/// <summary>The inference providers behind the hub's router, by the names the wire uses.</summary>
public static class HubProvider
{
    /// <summary>The hub's own provider, the inference API.</summary>
    public const string HfInference = "hf-inference";

    /// <summary>A queue: submit, poll the status, then fetch the result.</summary>
    public const string FalAi = "fal-ai";

    /// <summary>Predictions answered at once, their output an address (or a list of them).</summary>
    public const string Replicate = "replicate";

    /// <summary>Image generations answered with the picture in base64 or its address.</summary>
    public const string Together = "together";

    /// <summary>Image generations answered with the picture in base64.</summary>
    public const string Nscale = "nscale";

    /// <summary>A task: submit, then poll its result until it is completed.</summary>
    public const string Wavespeed = "wavespeed";

    /// <summary>Every provider, in the order the router documents them.</summary>
    public static readonly IReadOnlyList<string> All = [HfInference, FalAi, Replicate, Together, Nscale, Wavespeed];
}
