/*
 * Turns typed search text into a filter and tests indexed pictures against it. Parse splits the
 * text at white space and sorts each term into the private fields; Matches only reads them,
 * rejecting a picture at the first condition it fails. Terms are lower-cased here and a picture's
 * Words when it is indexed, so plain words need no case folding per comparison.
 */
using System.Globalization;

namespace Easel.Assets.Gallery.Search;

/// <summary>
/// A search as a person types it: words that must all appear in the prompt, the negative prompt,
/// the model or the provider (any case), and terms of the form "seed:N", "size:WxH", "model:TEXT",
/// "provider:TEXT", and "star" for the pictures the person starred.
/// </summary>
public sealed class PictureQuery
{
    private readonly List<string> words = [];
    private readonly List<string> models = [];
    private readonly List<string> providers = [];
    /// <summary>
    /// One value each, so a repeated seed or size term replaces the earlier one, while repeated
    /// model or provider terms add up and must all match.
    /// </summary>
    private long? seed;
    private (int Width, int Height)? size;

    public bool StarredOnly { get; private set; }

    public bool IsEmpty => !HasTerms && !StarredOnly;

    private bool HasTerms => words.Count > 0 || models.Count > 0 || providers.Count > 0 || seed is not null || size is not null;

    public static PictureQuery Parse(string text)
    {
        var query = new PictureQuery();
        foreach (var term in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var lower = term.ToLowerInvariant();
            var colon = lower.IndexOf(':');
            // A colon at the start gives no key, so ":cat" stays whole as a word.
            var (key, value) = colon > 0 ? (lower[..colon], lower[(colon + 1)..]) : ("", lower);
            switch (key)
            {
                // A term whose guard fails falls to the default case and is searched for as text:
                // "seed:-1" becomes the word "seed:-1", since NumberStyles.None takes digits only.
                case "seed" when long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number):
                    query.seed = number;
                    break;
                // "size:512x768" splits into "512" and "768"; "size:512" has one part and becomes
                // a word.
                case "size" when value.Split('x') is [var w, var h] && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var width)
                    && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var height):
                    query.size = (width, height);
                    break;
                case "model" when value.Length > 0:
                    query.models.Add(value);
                    break;
                case "provider" when value.Length > 0:
                    query.providers.Add(value);
                    break;
                case "" when lower is "star" or "starred" or "★":
                    query.StarredOnly = true;
                    break;
                default:
                    query.words.Add(lower);
                    break;
            }
        }
        return query;
    }

    public bool Matches(IndexedPicture picture, bool starred)
    {
        if (StarredOnly && !starred)
            return false;
        if (!HasTerms)
            return true;
        // A picture without settings can match only an empty or star-only query, which has
        // returned by now.
        if (picture.Settings is not { } settings)
            return false;
        // An unset seed is null, which differs from every number, so that picture is rejected.
        if (seed is { } wantedSeed && settings.Options.Seed != wantedSeed)
            return false;
        if (size is { } wantedSize && (settings.Options.Width, settings.Options.Height) != (wantedSize.Width, wantedSize.Height))
            return false;
        foreach (var model in models)
            if (!settings.Model.Contains(model, StringComparison.OrdinalIgnoreCase))
                return false;
        foreach (var provider in providers)
            if (!settings.Provider.Contains(provider, StringComparison.OrdinalIgnoreCase))
                return false;
        // Words joins its fields with line breaks and no term contains white space, so a match
        // cannot span two fields.
        foreach (var word in words)
            if (!picture.Words.Contains(word, StringComparison.Ordinal))
                return false;
        return true;
    }
}
