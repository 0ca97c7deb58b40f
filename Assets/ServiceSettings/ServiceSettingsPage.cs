using Easel.Assets.Shell;
using Easel.Engine.Settings;

namespace Easel.Assets.ServiceSettings;

/// <summary>
/// The Services page: one service of <see cref="SettingsTable.Services"/> at a time, a field for each of its
/// settings, and Save, which writes them into the user's settings file. Keys are typed masked and
/// only said to be set or not; an empty key field leaves the key as it was, and Clear removes it.
/// </summary>
public sealed class ServiceSettingsPage : Behaviour
{
    private const float Left = 30;
    private const float Width = 480;
    private const float Top = 196;
    private const float ClearWidth = 100;
    private const string Standing = "Empty bases use the built-in stand-in.";

    private readonly List<Row> rows = [];
    private readonly List<SceneObject> shown = [];
    // Keys whose Clear was tapped: Save removes them from the user file.
    private readonly HashSet<string> clearing = new(StringComparer.Ordinal);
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
        if (SettingsTable.Services.Count > 1)
        {
            ControlMaker.Button(World, "PreviousService", new LayoutRect(Left, 148, 60, 40), "‹", () => Show(service - 1));
            ControlMaker.Button(World, "NextService", new LayoutRect(Left + Width - 60, 148, 60, 40), "›", () => Show(service + 1));
        }
        ControlMaker.Button(World, "SaveSettings", new LayoutRect(Left, 520, Width, 64), "Save", SaveSettings).MainAction = true;
        status = ControlMaker.Label(World, "SettingsStatus", new LayoutRect(Left, 592, Width, 90), Standing, 18);
        status.Wraps = true;
        Show(0);
    }

    protected override void OnFrame()
    {
        foreach (var row in rows)
        {
            // Once edited, a refused field is no longer the one the message is about.
            if (row.Field.Invalid && row.Field.Text != row.Refused)
                row.Field.Invalid = false;
            // A key typed after Clear replaces the key instead.
            if (row.Field.Text.Length > 0 && clearing.Remove(row.Setting.Key))
                UpdateCaptions();
        }
    }

    public void Show(int index)
    {
        var count = SettingsTable.Services.Count;
        service = ((index % count) + count) % count;
        foreach (var sceneObject in shown)
            Destroy(sceneObject);
        shown.Clear();
        rows.Clear();
        clearing.Clear();
        var entry = SettingsTable.Services[service];
        heading.Text = count > 1 ? $"{entry.Name} ({service + 1} of {count})" : entry.Name;
        var saved = SavedValues(out var problem);
        shownValues = saved;
        var y = Top;
        for (var i = 0; i < entry.Settings.Count; i++)
        {
            var setting = entry.Settings[i];
            var secret = setting.IsSecret;
            var caption = ControlMaker.Label(World, $"SettingCaption{i}", new LayoutRect(Left, y, Width, 28), "", 18);
            var field = ControlMaker.Field(World, $"SettingField{i}", new LayoutRect(Left, y + 30, secret ? Width - ClearWidth - 10 : Width, 52),
                secret ? "type a new key to replace it" : "empty: the built-in stand-in");
            field.Masked = secret;
            if (!secret)
                field.Text = saved.GetValueOrDefault(setting.Key) ?? "";
            var row = new Row(setting, field, caption);
            rows.Add(row);
            shown.Add(caption.Object);
            shown.Add(field.Object);
            if (secret)
                shown.Add(ControlMaker.Button(World, $"SettingClear{i}", new LayoutRect(Left + Width - ClearWidth, y + 30, ClearWidth, 52), "Clear", () => Clear(row)).Object);
            y += 104;
        }
        UpdateCaptions();
        // What the last save or refusal said belongs to the service it was about.
        status.Text = problem ?? Standing;
    }

    public void SaveSettings()
    {
        var changes = new Dictionary<string, string?>(StringComparer.Ordinal);
        var cleared = new List<Setting>();
        var refused = new List<Row>();
        foreach (var row in rows)
        {
            var (setting, field) = (row.Setting, row.Field);
            var value = field.Text.Trim();
            if (setting.IsSecret)
            {
                if (value.Length > 0)
                    changes[setting.Key] = value;
                else if (clearing.Contains(setting.Key))
                {
                    changes[setting.Key] = null;
                    cleared.Add(setting);
                }
                continue;
            }
            field.Invalid = setting.Kind == SettingKind.Address && !ServiceTable.IsBase(value);
            if (field.Invalid)
            {
                row.Refused = field.Text;
                refused.Add(row);
                continue;
            }
            if (value != (shownValues.GetValueOrDefault(setting.Key) ?? ""))
                changes[setting.Key] = value.Length == 0 ? null : value;
        }
        if (refused.Count > 0)
        {
            status.Text = $"{string.Join(" and ", refused.Select(r => r.Setting.Caption))}: give an http:// or https:// address, or leave it empty.";
            return;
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
        foreach (var row in rows.Where(r => r.Setting.IsSecret))
        {
            if (row.Field.Text.Trim() is { Length: > 0 } secret)
                Log.Redact(secret);
            row.Field.Text = "";
        }
        clearing.Clear();
        World.Settings.Reload();
        shownValues = SavedValues(out _);
        UpdateCaptions();
        status.Text = "Saved. " + string.Concat(cleared.Select(Removed)) + "Screens you open from now on use these settings.";
        Log.Info($"Settings saved to {path}.");
    }

    private void Clear(Row row)
    {
        row.Field.Text = "";
        clearing.Add(row.Setting.Key);
        UpdateCaptions();
    }

    private string Removed(Setting setting) =>
        World.Settings.Own(setting.Key).Length > 0
            ? $"{setting.Caption} removed from your settings file; the environment still sets one. "
            : $"{setting.Caption} removed from your settings file. ";

    private void UpdateCaptions()
    {
        foreach (var row in rows)
            row.Caption.Text = row.Setting.IsSecret ? $"{row.Setting.Caption}: {KeyState(row.Setting)}" : row.Setting.Caption!;
    }

    // "set" only for a key the person gave; a stand-in's made-up key is named as the stand-in's.
    private string KeyState(Setting key)
    {
        if (clearing.Contains(key.Key))
            return "removed on Save";
        if (shownValues.GetValueOrDefault(key.Key) is { Length: > 0 })
            return "set";
        if (World.Settings.Own(key.Key).Length > 0)
            return "set in the environment";
        var bases = SettingsTable.Services[service].Settings.Where(s => s.Kind == SettingKind.Address);
        return bases.Any(b => World.Settings.SendsMadeUpKey(b.Key, key.Key)) ? "built-in stand-in" : "not set";
    }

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

    private sealed class Row(Setting setting, TextField field, Label caption)
    {
        public Setting Setting { get; } = setting;

        public TextField Field { get; } = field;

        public Label Caption { get; } = caption;

        // The text that was refused, so that an edit lifts the outline.
        public string Refused { get; set; } = "";
    }
}
