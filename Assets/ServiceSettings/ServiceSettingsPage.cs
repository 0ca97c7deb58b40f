using Easel.Assets.Settings;
using Easel.Engine.Settings;

namespace Easel.Assets.ServiceSettings;

/// <summary>
/// The Services page: one service of <see cref="AppSettings.Services"/> at a time, in the rows the scene
/// lays out (a caption, a field and, for a key, Clear), and Save, which writes them into the user's
/// settings file. Under each field a line says where the value in force comes from; one the
/// environment sets is read-only here. Keys are typed masked and only said to be set or not; an empty
/// key field leaves the key as it was, and Clear removes it.
/// </summary>
public sealed class ServiceSettingsPage : Behaviour
{
    private const string Standing = "Empty bases use the built-in stand-in.";

    public Label serviceName = null!;
    public Button previousService = null!;
    public Button nextService = null!;
    public Label status = null!;
    public Label[] captions = [];
    public TextField[] fields = [];
    public Button[] clearButtons = [];
    public Label[] sources = [];
    public Button? throughRouter;

    private readonly List<Row> rows = [];
    // Keys whose Clear was tapped: Save removes them from the user file.
    private readonly HashSet<string> clearing = new(StringComparer.Ordinal);
    private int service;
    // The file's values when the page was shown: only what the person changed since is written, so another instance's changes stay.
    private IReadOnlyDictionary<string, string> shownValues = new Dictionary<string, string>();
    // The rows the page lays out; a service shows as many as it has settings.
    private readonly List<SettingRowPlace> places = [];

    /// <summary>The line under Save: what the last save did.</summary>
    public string Status => status.Text;

    protected override void OnCreated()
    {
        for (var i = 0; i < fields.Length; i++)
            places.Add(new SettingRowPlace(captions[i], fields[i], clearButtons[i], sources[i]));
        if (AppSettings.Services.FirstOrDefault(entry => entry.Settings.Count > places.Count) is { } crowded)
            Log.Error($"The Services page has {places.Count} rows; {crowded.Name} has {crowded.Settings.Count} settings.");
        var several = AppSettings.Services.Count > 1;
        previousService.Object.SetActive(several);
        nextService.Object.SetActive(several);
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

    /// <summary>Shows the service <paramref name="by"/> places on from the one shown, going round.</summary>
    public void Step(int by) => Show(service + by);

    public void Show(int index)
    {
        var count = AppSettings.Services.Count;
        service = ((index % count) + count) % count;
        rows.Clear();
        clearing.Clear();
        var entry = AppSettings.Services[service];
        serviceName.Text = count > 1 ? $"{entry.Name} ({service + 1} of {count})" : entry.Name;
        var saved = SavedValues(out var problem);
        shownValues = saved;
        for (var i = 0; i < places.Count; i++)
        {
            var place = places[i];
            var setting = i < entry.Settings.Count ? entry.Settings[i] : null;
            if (setting is null)
            {
                place.Show(false, false);
                continue;
            }
            var row = new Row(setting, place);
            rows.Add(row);
            var source = SourceOf(setting, saved);
            var secret = setting.IsSecret;
            // Clear is for a key in the user's file, or one that may be typed there.
            place.Show(true, secret && (!source.IsEnvironment || source.InUserFile));
            var field = place.Field;
            field.Masked = secret;
            field.Invalid = false;
            field.ReadOnly = source.IsEnvironment;
            field.Placeholder = source.IsEnvironment ? (secret ? "set in the environment" : "empty")
                : secret ? "type a new key to replace it" : "empty: the built-in stand-in";
            // A field shown for another setting keeps nothing of the last one, not even its undo.
            field.StartOver(secret ? "" : source.IsEnvironment ? World.Settings.Own(setting.Key) : saved.GetValueOrDefault(setting.Key) ?? "");
        }
        UpdateCaptions();
        if (Exists(throughRouter))
            throughRouter.Object.SetActive(RowOf(AppSettings.ModelHubRouterBase) is not null && RowOf(AppSettings.ModelHubInferenceApiBase) is not null);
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
            // The environment's value is not the file's to keep.
            if (field.ReadOnly && !clearing.Contains(setting.Key))
                continue;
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
        _ = Write(changes, cleared);
    }

    // Written on a worker; the page says how it went once it has happened. What escapes is raised
    // again on the main thread.
    private async Task Write(Dictionary<string, string?> changes, List<Setting> cleared)
    {
        try
        {
            await Written(changes, cleared);
        }
        catch (Exception error)
        {
            World.MainThread.Raise(error);
        }
    }

    private async Task Written(Dictionary<string, string?> changes, List<Setting> cleared)
    {
        var path = World.Paths.UserSettingsFile;
        try
        {
            await UserSettingsFile.Update(World.Files, path, changes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            status.Text = "Not saved: " + error.Message;
            Log.Error($"The settings could not be saved to {path}: {error.Message}");
            return;
        }
        if (IsDestroyed)
            return;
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

    /// <summary>
    /// Points the inference base at the hub's own provider behind the router typed above it
    /// (<c>{router}/hf-inference</c>), so that the screens of that base are asked through the router; Save keeps it.
    /// </summary>
    public void ThroughRouter()
    {
        if (RowOf(AppSettings.ModelHubRouterBase) is not { } router || RowOf(AppSettings.ModelHubInferenceApiBase) is not { } inference)
            return;
        var routerBase = router.Field.Text.Trim().TrimEnd('/');
        if (routerBase.Length == 0 || !ServiceTable.IsBase(routerBase))
        {
            status.Text = $"Type the router's address in {router.Setting.Caption} first (for example https://router.hub.example), then tap Through the router.";
            return;
        }
        if (inference.Field.ReadOnly)
        {
            status.Text = $"{inference.Setting.Caption} is set in the environment; change {SettingsLoader.VariableFor(inference.Setting.Key)} there instead.";
            return;
        }
        inference.Field.Text = routerBase + "/" + Providers.TextToImageProvider.HubOwn;
        status.Text = $"{inference.Setting.Caption} now goes through the router to the hub's own provider. Save to keep it.";
    }

    private Row? RowOf(Setting setting) => rows.FirstOrDefault(row => row.Setting == setting);

    /// <summary>What a row's Clear does: its key is removed from the user file on Save.</summary>
    public void Clear(int row)
    {
        if (row < 0 || row >= rows.Count || !rows[row].Setting.IsSecret)
            return;
        rows[row].Field.Text = "";
        clearing.Add(rows[row].Setting.Key);
        UpdateCaptions();
    }

    private string Removed(Setting setting) =>
        World.Settings.Own(setting.Key).Length > 0
            ? $"{setting.Caption} removed from your settings file; the environment still sets one. "
            : $"{setting.Caption} removed from your settings file. ";

    private void UpdateCaptions()
    {
        foreach (var row in rows)
        {
            var removing = clearing.Contains(row.Setting.Key);
            var source = SourceOf(row.Setting, shownValues);
            row.Place.Caption.Text = row.Setting.IsSecret ? $"{row.Setting.Caption}: {source.KeyState(removing)}" : row.Setting.Caption!;
            row.Place.Source.Text = source.Words(row.Setting, World.Paths.UserSettingsFile, removing);
        }
    }

    private RowSource SourceOf(Setting setting, IReadOnlyDictionary<string, string> saved) =>
        RowSource.Of(World.Settings.SourceOf(setting.Key), saved.GetValueOrDefault(setting.Key) is { Length: > 0 }, World.Settings.Own(setting.Key).Length == 0, StandInAt(setting));

    // The stand-in a row's value goes to: a base's own address while a stand-in serves it; for a key,
    // the first base of its service that sends the key a stand-in made up, as a made-up key goes only there.
    private string StandInAt(Setting setting)
    {
        if (setting.Kind == SettingKind.Address)
            return World.Settings.SourceOf(setting.Key).Origin == SettingOrigin.StandIn ? World.Settings[setting.Key] : "";
        var bases = AppSettings.Services[service].Settings.Where(s => s.Kind == SettingKind.Address);
        return bases.FirstOrDefault(b => World.Settings.SendsMadeUpKey(b.Key, setting.Key)) is { } served ? World.Settings[served.Key] : "";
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

    private sealed class Row(Setting setting, SettingRowPlace place)
    {
        public Setting Setting { get; } = setting;

        public SettingRowPlace Place { get; } = place;

        public TextField Field => Place.Field;

        // The text that was refused, so that an edit lifts the outline.
        public string Refused { get; set; } = "";
    }
}
