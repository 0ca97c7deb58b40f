using System.Text.Json;
using Easel.Engine.Core;

namespace Easel.Engine.Data;

/// <summary>
/// The prompts a person generated with, newest first, shared by every screen: at most
/// <see cref="Capacity"/>, never the same one twice in a row. Kept in a small JSON file that is
/// read on first use and rewritten through a temporary file and a rename after each change. A file
/// that cannot be read is set aside under a ".broken" name, with one log line, and a new one started.
/// Main thread only.
/// </summary>
public sealed class PromptHistory
{
    /// <summary>How many prompts are kept.</summary>
    public const int Capacity = 200;

    private readonly Func<string> findPath;
    private readonly Log log;
    private List<string>? prompts;
    private (string Scene, string Prompt)? handoff;
    // Set when a broken file could not be moved away: writing over it would lose it.
    private bool savingOff;

    /// <summary>A history kept in the file <paramref name="findPath"/> names (asked for on first use).</summary>
    public PromptHistory(Func<string> findPath, Log log)
    {
        this.findPath = findPath;
        this.log = log;
    }

    /// <summary>The remembered prompts, newest first.</summary>
    public IReadOnlyList<string> Prompts => Loaded();

    /// <summary>Puts <paramref name="prompt"/> first and saves; an empty prompt or a repeat of the newest changes nothing.</summary>
    public void Remember(string prompt)
    {
        var list = Loaded();
        if (prompt.Length == 0 || (list.Count > 0 && list[0] == prompt))
            return;
        list.Insert(0, prompt);
        if (list.Count > Capacity)
            list.RemoveRange(Capacity, list.Count - Capacity);
        Save(list);
    }

    /// <summary>Leaves <paramref name="prompt"/> for the prompt field of <paramref name="scene"/>, the next time that scene loads.</summary>
    public void HandOff(string scene, string prompt) => handoff = (scene, prompt);

    /// <summary>The prompt left for <paramref name="scene"/>, once; a prompt left for another scene is dropped.</summary>
    public string? TakeHandOff(string scene)
    {
        var left = handoff;
        handoff = null;
        return left is { } given && given.Scene == scene ? given.Prompt : null;
    }

    private List<string> Loaded()
    {
        if (prompts is not null)
            return prompts;
        var path = findPath();
        prompts = [];
        if (!File.Exists(path))
            return prompts;
        try
        {
            var stored = JsonSerializer.Deserialize<StoredHistory>(File.ReadAllText(path))
                ?? throw new JsonException("the file holds null");
            prompts = [.. (stored.Prompts ?? []).Where(p => p is not null).Take(Capacity)];
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside(path, error);
        }
        return prompts;
    }

    private void SetAside(string path, Exception error)
    {
        var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            log.Error($"The prompt history {path} cannot be read ({error.Message}); it was kept as {aside} and a new history started.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            log.Error($"The prompt history {path} cannot be read ({error.Message}) nor set aside ({moveError.Message}); new prompts are kept for this run only.");
            savingOff = true;
        }
    }

    private void Save(List<string> list)
    {
        if (savingOff)
            return;
        var path = findPath();
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(new StoredHistory { Prompts = list }));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Error($"The prompt history cannot be written to {path}: {error.Message}");
        }
    }

    private sealed class StoredHistory
    {
        [System.Text.Json.Serialization.JsonPropertyName("prompts")]
        public List<string>? Prompts { get; set; }
    }
}
