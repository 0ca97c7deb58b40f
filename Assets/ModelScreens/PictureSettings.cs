using System.Globalization;
using System.Text;

namespace Easel.Assets.ModelScreens;

/// <summary>
/// The settings a picture was made with, as the "parameters" note holds them: the prompt; a line
/// "Negative prompt: ..." when there is one; then one line of "Key: value" pairs (see
/// <see cref="SettingsLine"/>: "Steps", "CFG scale", "Seed", "Size" as WxH, "Model", then "Provider"
/// and "Provider model" when a provider behind the hub's router made it) with the values that are
/// known. The same form the popular local front ends write, so their pictures read the same way (keys
/// we do not know are passed over). <see cref="SettingsNote"/> holds the same settings as JSON.
/// </summary>
public sealed record PictureSettings(string Prompt, GenerationOptions Options, string Model, string Provider = "", string ProviderModel = "")
{
    private const string NegativeLead = "Negative prompt: ";

    /// <summary>The note's text. Without options the note is the prompt alone, as it always was.</summary>
    public string Write()
    {
        var text = new StringBuilder(Prompt);
        if (Options.NegativePrompt.Length > 0)
            text.Append('\n').Append(NegativeLead).Append(Options.NegativePrompt);
        var pairs = Pairs().ToList();
        // A bare prompt stays a bare prompt: the model is named only beside something else.
        var namesMore = pairs.Count > (Model.Length > 0 ? 1 : 0) || Options.NegativePrompt.Length > 0;
        if (!namesMore)
            pairs.Clear();
        if (pairs.Count > 0)
            text.Append('\n').Append(SettingsLine.Write(pairs));
        return text.ToString();
    }

    /// <summary>The known settings as the note's keys name them, in the note's order.</summary>
    public IEnumerable<KeyValuePair<string, string>> Pairs()
    {
        if (Options.Steps is { } steps)
            yield return new("Steps", steps.ToString(CultureInfo.InvariantCulture));
        if (Options.Guidance is { } guidance)
            yield return new("CFG scale", guidance.ToString("R", CultureInfo.InvariantCulture));
        if (Options.Seed is { } seed)
            yield return new("Seed", seed.ToString(CultureInfo.InvariantCulture));
        if (Options is { Width: { } width, Height: { } height })
            yield return new("Size", $"{width.ToString(CultureInfo.InvariantCulture)}x{height.ToString(CultureInfo.InvariantCulture)}");
        if (Model.Length > 0)
            yield return new("Model", Model);
        if (Provider.Length > 0)
            yield return new("Provider", Provider);
        if (Provider.Length > 0 && ProviderModel.Length > 0 && ProviderModel != Model)
            yield return new("Provider model", ProviderModel);
    }

    /// <summary>
    /// Reads a "parameters" note. Its last line holds the settings when it has at least three pairs,
    /// as the front ends that write this form read it; Easel's own older pictures (<paramref name="fromEasel"/>)
    /// wrote fewer, and any of the keys Easel knows makes theirs a settings line. Text without a
    /// settings line is all prompt; a value out of the options' bounds is left unset.
    /// </summary>
    public static PictureSettings Read(string note, bool fromEasel = false)
    {
        var lastBreak = note.LastIndexOf('\n');
        var line = lastBreak < 0 ? note : note[(lastBreak + 1)..];
        var found = SettingsLine.Read(line);
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in found)
            pairs.TryAdd(key, value);
        var isSettings = found.Count >= SettingsLine.LeastPairs || (fromEasel && Known.Any(pairs.ContainsKey));
        if (!isSettings)
            return new PictureSettings(note, GenerationOptions.None, "");
        var before = lastBreak < 0 ? "" : note[..lastBreak];
        var negative = "";
        var negativeAt = before.StartsWith(NegativeLead, StringComparison.Ordinal) ? 0 : before.IndexOf("\n" + NegativeLead, StringComparison.Ordinal) + 1;
        if (negativeAt > 0 || before.StartsWith(NegativeLead, StringComparison.Ordinal))
        {
            negative = before[(negativeAt + NegativeLead.Length)..];
            before = negativeAt == 0 ? "" : before[..(negativeAt - 1)];
        }
        return From(before, negative, pairs);
    }

    private static readonly string[] Known = ["Steps", "CFG scale", "Seed", "Size", "Model", "Provider"];

    /// <summary>
    /// Settings from a prompt, a negative prompt and pairs named as the note names them, each value
    /// checked against the options' bounds (one out of them is left unset).
    /// </summary>
    public static PictureSettings From(string prompt, string negative, IReadOnlyDictionary<string, string> pairs)
    {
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
        return new PictureSettings(prompt, options, pairs.GetValueOrDefault("Model", ""), provider, providerModel);
    }
}
