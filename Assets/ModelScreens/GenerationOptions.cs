using System.Globalization;

namespace Easel.Assets.ModelScreens;

/// <summary>
/// The hub's text-to-image task parameters a person may set on a model screen; null (or an empty
/// negative prompt) means not set, and a screen with none set sends the plain form of old.
/// </summary>
public sealed record GenerationOptions(string NegativePrompt = "", int? Width = null, int? Height = null, int? Steps = null, double? Guidance = null, long? Seed = null)
{
    public const int MinSide = 64;
    public const int MaxSide = 2048;
    public const int MaxSteps = 150;
    public const double MaxGuidance = 50;
    public const long MaxSeed = uint.MaxValue;
    public const int MaxNegativePromptLength = 2000;

    public static readonly GenerationOptions None = new();

    public bool IsEmpty => this == None;

    /// <summary>
    /// Options from the texts of the panel's fields (blank: not set). Null with <paramref name="problem"/>
    /// saying which field is wrong and what it takes.
    /// </summary>
    public static GenerationOptions? Parse(string negativePrompt, string width, string height, string steps, string guidance, string seed, out string problem)
    {
        problem = "";
        var options = new GenerationOptions(negativePrompt.Trim().Length == 0 ? "" : negativePrompt);
        if (options.NegativePrompt.Length > MaxNegativePromptLength)
            problem = $"The negative prompt may be at most {MaxNegativePromptLength} characters.";
        else if (!Whole(width, MinSide, MaxSide, out var w))
            problem = $"Width takes a whole number from {MinSide} to {MaxSide}.";
        else if (!Whole(height, MinSide, MaxSide, out var h))
            problem = $"Height takes a whole number from {MinSide} to {MaxSide}.";
        else if (!Whole(steps, 1, MaxSteps, out var s))
            problem = $"Steps takes a whole number from 1 to {MaxSteps}.";
        else if (!Number(guidance, out var g))
            problem = $"Guidance takes a number from 0 to {MaxGuidance}.";
        else if (!Whole(seed, 0, MaxSeed, out var seedValue))
            problem = $"Seed takes a whole number from 0 to {MaxSeed}, or blank for a random one.";
        else
            return options with { Width = (int?)w, Height = (int?)h, Steps = (int?)s, Guidance = g, Seed = seedValue };
        return null;
    }

    internal static bool Whole(string text, long min, long max, out long? value)
    {
        value = null;
        if (text.Trim().Length == 0)
            return true;
        if (!long.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) || parsed < min || parsed > max)
            return false;
        value = parsed;
        return true;
    }

    internal static bool Number(string text, out double? value)
    {
        value = null;
        if (text.Trim().Length == 0)
            return true;
        // "NaN" and "Infinity" parse whatever the style allows; neither is a number JSON can carry.
        if (!double.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var parsed) || !double.IsFinite(parsed) || parsed < 0 || parsed > MaxGuidance)
            return false;
        value = parsed;
        return true;
    }
}
