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
    /// saying which fields are wrong and what each takes, in the fields' order.
    /// </summary>
    public static GenerationOptions? Parse(string negativePrompt, string width, string height, string steps, string guidance, string seed, out string problem) =>
        Parse([negativePrompt, width, height, steps, guidance, seed], out problem, out _);

    /// <summary>
    /// As the other overload, from the six texts in the panel's order; <paramref name="refused"/> holds
    /// the index of every field that holds what it does not take, each one's problem named in <paramref name="problem"/>.
    /// </summary>
    public static GenerationOptions? Parse(IReadOnlyList<string> texts, out string problem, out IReadOnlyList<int> refused)
    {
        var problems = new List<(int Field, string Problem)>();
        var options = new GenerationOptions(texts[0].Trim().Length == 0 ? "" : texts[0]);
        if (options.NegativePrompt.Length > MaxNegativePromptLength)
            problems.Add((0, $"The negative prompt may be at most {MaxNegativePromptLength} characters."));
        if (!Whole(texts[1], MinSide, MaxSide, out var w))
            problems.Add((1, $"Width takes a whole number from {MinSide} to {MaxSide}."));
        if (!Whole(texts[2], MinSide, MaxSide, out var h))
            problems.Add((2, $"Height takes a whole number from {MinSide} to {MaxSide}."));
        if (!Whole(texts[3], 1, MaxSteps, out var s))
            problems.Add((3, $"Steps takes a whole number from 1 to {MaxSteps}."));
        if (!Number(texts[4], out var g))
            problems.Add((4, $"Guidance takes a number from 0 to {MaxGuidance}."));
        if (!Whole(texts[5], 0, MaxSeed, out var seedValue))
            problems.Add((5, $"Seed takes a whole number from 0 to {MaxSeed}, or blank for a random one."));
        problem = string.Join(" ", problems.Select(p => p.Problem));
        refused = [.. problems.Select(p => p.Field)];
        return problems.Count > 0 ? null : options with { Width = (int?)w, Height = (int?)h, Steps = (int?)s, Guidance = g, Seed = seedValue };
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
