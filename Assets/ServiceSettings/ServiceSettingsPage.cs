using Easel.Assets.Shell;
using Easel.Engine.Settings;

namespace Easel.Assets.ServiceSettings;

/// <summary>
/// The Services page: one service of <see cref="ServiceTable"/> at a time, a field for each of its
/// settings, and Save, which writes them into the user's settings file. Keys are typed masked and
/// only said to be set or not; an empty key field leaves the key as it was.
/// </summary>
public sealed class ServiceSettingsPage : Behaviour
{
    private const float Left = 30;
    private const float Width = 480;
    private const float Top = 196;

    private readonly List<(ServiceSetting Setting, TextField Field, Label Caption)> rows = [];
    private readonly List<SceneObject> shown = [];
    private int service;
    private Label status = null!;
    // The file's values when the page was shown: only what the person changed since is written, so another instance's changes stay.
    private IReadOnlyDictionary<string, string> shownValues = new Dictionary<string, string>();
    private Label heading = null!;

    /// <summary>The line under Save: what the last save did.</summary>
    public string Status => status.Text;

    protected override void OnCreated()
    {
        heading = ControlMaker.Label(World, "ServiceName", new LayoutRect(Left + 70, 150, Width - 140, 36), "", 24, TextAlignment.Centre);
        if (ServiceTable.Services.Count > 1)
        {
            ControlMaker.Button(World, "PreviousService", new LayoutRect(Left, 148, 60, 40), "‹", () => Show(service - 1));
            ControlMaker.Button(World, "NextService", new LayoutRect(Left + Width - 60, 148, 60, 40), "›", () => Show(service + 1));
        }
        ControlMaker.Button(World, "SaveSettings", new LayoutRect(Left, 520, Width, 64), "Save", SaveSettings).MainAction = true;
        status = ControlMaker.Label(World, "SettingsStatus", new LayoutRect(Left, 592, Width, 60), "Empty bases use the built-in stand-in.", 18);
        Show(0);
    }

    public void Show(int index)
    {
        var count = ServiceTable.Services.Count;
        service = ((index % count) + count) % count;
        foreach (var sceneObject in shown)
            Destroy(sceneObject);
        shown.Clear();
        rows.Clear();
        var entry = ServiceTable.Services[service];
        heading.Text = count > 1 ? $"{entry.Name} ({service + 1} of {count})" : entry.Name;
        var saved = SavedValues(out var problem);
        shownValues = saved;
        var y = Top;
        for (var i = 0; i < entry.Settings.Count; i++)
        {
            var setting = entry.Settings[i];
            var secret = IsSecret(setting);
            var caption = ControlMaker.Label(World, $"SettingCaption{i}", new LayoutRect(Left, y, Width, 28), "", 18);
            var field = ControlMaker.Field(World, $"SettingField{i}", new LayoutRect(Left, y + 30, Width, 52),
                secret ? "type a new key to replace it" : "empty: the built-in stand-in");
            field.Masked = secret;
            if (!secret)
                field.Text = saved.GetValueOrDefault(setting.Key) ?? "";
            rows.Add((setting, field, caption));
            shown.Add(caption.Object);
            shown.Add(field.Object);
            y += 104;
        }
        UpdateCaptions();
        if (problem is not null)
            status.Text = problem;
    }

    public void SaveSettings()
    {
        var changes = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (setting, field, _) in rows)
        {
            var value = field.Text.Trim();
            if (IsSecret(setting))
            {
                if (value.Length > 0)
                    changes[setting.Key] = value;
                continue;
            }
            if (setting.Kind == SettingKind.Base && !ServiceTable.IsBase(value))
            {
                status.Text = $"{setting.Caption}: give an http:// or https:// address, or leave it empty.";
                return;
            }
            if (value != (shownValues.GetValueOrDefault(setting.Key) ?? ""))
                changes[setting.Key] = value.Length == 0 ? null : value;
        }
        var path = World.Paths.UserSettingsFile;
        try
        {
            UserSettingsFile.Update(path, changes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            status.Text = "Not saved: " + error.Message;
            Log.Error($"The settings could not be saved to {path}: {error.Message}");
            return;
        }
        foreach (var (setting, field, _) in rows)
        {
            if (IsSecret(setting) && field.Text.Trim() is { Length: > 0 } secret)
                Log.Redact(secret);
            if (IsSecret(setting))
                field.Text = "";
        }
        World.Settings.Reload();
        shownValues = SavedValues(out _);
        UpdateCaptions();
        status.Text = "Saved. Screens you open from now on use these settings.";
        Log.Info($"Settings saved to {path}.");
    }

    private void UpdateCaptions()
    {
        foreach (var (setting, _, caption) in rows)
            caption.Text = IsSecret(setting) ? $"{setting.Caption}: {(World.Settings[setting.Key].Length > 0 ? "set" : "not set")}" : setting.Caption;
    }

    private static bool IsSecret(ServiceSetting setting) =>
        setting.Kind == SettingKind.Key || EaselSettings.SecretKeys.Contains(setting.Key);

    // The values the person wrote into the user's file, not those of the stand-ins or the environment.
    private IReadOnlyDictionary<string, string> SavedValues(out string? problem)
    {
        problem = null;
        var path = World.Paths.UserSettingsFile;
        try
        {
            return UserSettingsFile.Values(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            problem = error.Message;
            return new Dictionary<string, string>();
        }
    }
}
