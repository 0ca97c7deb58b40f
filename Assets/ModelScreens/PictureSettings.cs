using System.Globalization;
using System.Text;

namespace Easel.Assets.ModelScreens;

/// <summary>
/// The settings a picture was made with, as the "parameters" note holds them: the prompt; a line
/// "Negative prompt: ..." when there is one; then one line of "Key: value" pairs joined by ", "
/// ("Steps", "CFG scale", "Seed", "Size" as WxH, "Model", then "Provider" and "Provider model" when a
/// provider behind the hub's router made it) with the values that are known. The same
/// form the popular local front ends write, so their pictures read the same way (keys we do not
/// know are passed over).
/// </summary>
public sealed record PictureSettings(string Prompt, GenerationOptions Options, string Model, string Provider = "", string ProviderModel = "")
{
    private const string NegativeLead = "Negative prompt: ";

    /// <summary>
    /// The note's text. Without options the note is the prompt alone, as it always was, unless
    /// <paramref name="nameModel"/> asks for the settings line to name the model anyway.
    /// </summary>
    public string Write(bool nameModel = false)
    {
        var text = new StringBuilder(Prompt);
        if (Options.NegativePrompt.Length > 0)
            text.Append('\n').Append(NegativeLead).Append(Options.NegativePrompt);
        var pairs = new List<string>();
        if (Options.Steps is { } steps)
            pairs.Add("Steps: " + steps.ToString(CultureInfo.InvariantCulture));
        if (Options.Guidance is { } guidance)
            pairs.Add("CFG scale: " + guidance.ToString("R", CultureInfo.InvariantCulture));
        if (Options.Seed is { } seed)
            pairs.Add("Seed: " + seed.ToString(CultureInfo.InvariantCulture));
        if (Options is { Width: { } width, Height: { } height })
            pairs.Add($"Size: {width.ToString(CultureInfo.InvariantCulture)}x{height.ToString(CultureInfo.InvariantCulture)}");
        if (Model.Length > 0 && (pairs.Count > 0 || Options.NegativePrompt.Length > 0 || nameModel || Provider.Length > 0))
            pairs.Add("Model: " + Model);
        if (Provider.Length > 0)
            pairs.Add("Provider: " + Provider);
        if (Provider.Length > 0 && ProviderModel.Length > 0 && ProviderModel != Model)
            pairs.Add("Provider model: " + ProviderModel);
        if (pairs.Count > 0)
            text.Append('\n').Append(string.Join(", ", pairs));
        return text.ToString();
    }

    /// <summary>
    /// Reads a "parameters" note. Text without a settings line is all prompt; a value out of the
    /// options' bounds is left unset.
    /// </summary>
    public static PictureSettings Read(string note)
    {
        var lastBreak = note.LastIndexOf('\n');
        var pairs = lastBreak < 0 ? Pairs(note) : Pairs(note[(lastBreak + 1)..]);
        if (pairs is null)
            return new PictureSettings(note, GenerationOptions.None, "");
        var before = lastBreak < 0 ? "" : note[..lastBreak];
        var negative = "";
        var negativeAt = before.StartsWith(NegativeLead, StringComparison.Ordinal) ? 0 : before.IndexOf("\n" + NegativeLead, StringComparison.Ordinal) + 1;
        if (negativeAt > 0 || before.StartsWith(NegativeLead, StringComparison.Ordinal))
        {
            negative = before[(negativeAt + NegativeLead.Length)..];
            before = negativeAt == 0 ? "" : before[..(negativeAt - 1)];
        }
        var options = new GenerationOptions(negative.Trim().Length == 0 ? "" : negative);
        if (pairs.TryGetValue("Steps", out var steps) && GenerationOptions.Whole(steps, 1, GenerationOptions.MaxSteps, out var stepsValue))
            options = options with { Steps = (int?)stepsValue };
        if (pairs.TryGetValue("CFG scale", out var guidance) && GenerationOptions.Number(guidance, out var guidanceValue))
            options = options with { Guidance = guidanceValue };
        if (pairs.TryGetValue("Seed", out var seed) && GenerationOptions.Whole(seed, 0, GenerationOptions.MaxSeed, out var seedValue))
            options = options with { Seed = seedValue };
        if (pairs.TryGetValue("Size", out var size) && size.Split('x') is [var w, var h]
            && GenerationOptions.Whole(w, GenerationOptions.MinSide, GenerationOptions.MaxSide, out var width)
            && GenerationOptions.Whole(h, GenerationOptions.MinSide, GenerationOptions.MaxSide, out var height) && width is not null && height is not null)
            options = options with { Width = (int?)width, Height = (int?)height };
        // A provider only where Easel can ask it, and its model only where it could go into a path.
        var provider = pairs.GetValueOrDefault("Provider", "");
        if (!Providers.TextToImageProvider.IsKnown(provider))
            provider = "";
        var providerModel = pairs.GetValueOrDefault("Provider model", "");
        if (provider.Length == 0 || !Providers.ProviderModelId.IsValid(providerModel))
            providerModel = "";
        return new PictureSettings(before, options, pairs.GetValueOrDefault("Model", ""), provider, providerModel);
    }

    // "Key: value, Key: value", or null when the line is not of that form or names no key we know.
    private static Dictionary<string, string>? Pairs(string line)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in line.Split(", "))
        {
            var colon = part.IndexOf(": ", StringComparison.Ordinal);
            if (colon <= 0 || !part[..colon].All(c => char.IsAsciiLetterOrDigit(c) || c == ' '))
                return null;
            pairs.TryAdd(part[..colon], part[(colon + 2)..]);
        }
        string[] known = ["Steps", "CFG scale", "Seed", "Size", "Model", "Provider"];
        return known.Any(pairs.ContainsKey) ? pairs : null;
    }
}
