using Easel.Assets.ModelScreens;
using Easel.Assets.Shell;

namespace Easel.Assets.Providers;

/// <summary>
/// The providers of a found model's screen: a line saying which providers serve the model (read from
/// the hub once a session) and a button that opens the choice over the picture area as a pop-up: "auto", which
/// takes the first live provider in the hub's order, or one provider by name (a staging one too, marked).
/// </summary>
public sealed class ProviderPicker : Behaviour
{
    public const string Auto = "auto";

    public Button button = null!;
    public Label line = null!;

    private readonly List<SceneObject> shown = [];
    private string model = "";
    private ProviderMapping? mapping;
    private bool reading;

    /// <summary>"auto" or a provider's name.</summary>
    public string Choice { get; private set; } = Auto;

    /// <summary>The providers that serve the model, once read; null before, or when they could not be read.</summary>
    public ProviderMapping? Mapping => mapping;

    public bool IsOpen => shown.Count > 0;

    /// <summary>Who is asked now: null while the providers are not known (the hub's own request then goes as always).</summary>
    public ProviderRoute? Route =>
        (Choice == Auto ? mapping?.Auto : mapping?.Of(Choice)) is { } entry ? new ProviderRoute(entry.Provider, entry.ProviderId) : null;

    /// <summary>Whether the model has providers besides the one asked now.</summary>
    public bool HasOthers => mapping is { } known && known.Entries.Any(entry => entry.Provider != Route?.Provider);

    /// <summary>Why nothing can be asked now, in a person's words; null when something can.</summary>
    public string? Unservable => mapping is null || Route is not null ? null
        : Choice != Auto ? $"{Choice} does not serve {model} now: choose another provider under Provider."
        : mapping.Entries.Count > 0 ? $"Only providers in staging serve {model} now: choose one under Provider to try it."
        : mapping.Unasked.Count > 0 ? $"Only {string.Join(", ", mapping.Unasked)} serve{(mapping.Unasked.Count == 1 ? "s" : "")} {model}, which Easel cannot ask: find another model with Find a model, Served now."
        : $"No provider serves {model} now: find another model with Find a model, Served now.";

    protected override void OnCreated()
    {
        if (World.Scenes.HandOff is { } handed && SettingsNote.Read(handed)?.Provider is { Length: > 0 } provider)
            Choice = provider;
        Show();
    }

    /// <summary>Learns which providers serve <paramref name="hubModel"/> ("owner/name"), from this session's answers when it has one.</summary>
    public void Look(string hubModel)
    {
        model = hubModel;
        var web = World.Settings.ModelHubWebAddressBase;
        mapping = MappingCache.Find(web, model);
        if (mapping is null && HubModelId.IsValid(model))
        {
            reading = true;
            StartSteps(Read(web, model));
        }
        Show();
    }

    /// <summary>Asks <paramref name="provider"/> ("auto" or a provider's name) from now on; false, changing nothing, for a provider Easel cannot ask.</summary>
    public bool Use(string provider)
    {
        if (provider != Auto && !TextToImageProvider.IsKnown(provider))
            return false;
        Choice = provider;
        Close();
        Show();
        return true;
    }

    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    public void Open()
    {
        if (IsOpen || mapping is null)
            return;
        var backdrop = ControlMaker.Button(World, "ProvidersBackdrop", default, "", () => { });
        backdrop.Interactable = false;
        PictureAreaPlace.Put(backdrop.Object, new(0, 0, 460, 460));
        shown.Add(backdrop.Object);
        var choices = new List<(string Name, string Text)> { (Auto, mapping.Auto is { } first ? $"auto (now {first.Provider})" : "auto (none live)") };
        choices.AddRange(mapping.Entries.Select(entry => (entry.Provider, entry.Live ? entry.Provider : entry.Provider + " (staging)")));
        for (var i = 0; i < choices.Count; i++)
        {
            var (name, text) = choices[i];
            var choice = ControlMaker.Button(World, "ProviderChoice" + i, default, (name == Choice ? "● " : "") + text, () => Use(name));
            PictureAreaPlace.Put(choice.Object, new(16, 16 + i * 56, 428, 48));
            shown.Add(choice.Object);
        }
        var close = ControlMaker.Button(World, "CloseProviders", default, "Close", Close);
        PictureAreaPlace.Put(close.Object, new(238, 396, 206, 48));
        shown.Add(close.Object);
        foreach (var sceneObject in shown)
            sceneObject.PopUp = true;
    }

    public void Close()
    {
        foreach (var sceneObject in shown)
            Destroy(sceneObject);
        shown.Clear();
    }

    private IEnumerator<StepWait?> Read(string web, string hubModel)
    {
        using var request = World.Web.Create("GET", ProviderMapping.Url(web, hubModel));
        // A small read of its own: no busy mark over the picture for it.
        yield return request.Send().InBackground();
        reading = false;
        string problem;
        if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
            problem = request.StatusCode == 404 ? "the hub does not know this model" : AppWording.Instance.Words(request.Failure!, AppWording.Hub).TrimEnd('.');
        else if (ProviderMapping.Read(request.ResponseBytes, out problem) is { } read)
        {
            MappingCache.Keep(web, hubModel, read);
            mapping = read;
            Show();
            yield break;
        }
        Log.Info($"The providers of {hubModel} could not be read ({request.Error}{problem}).");
        line.Text = $"Could not learn which providers serve this model ({LowerFirst(problem.TrimEnd('.'))}); Generate asks the hub's own.";
        ShowButton();
    }

    private void Show()
    {
        if (Exists(line))
        {
            line.Text = model.Length == 0 ? ""
                : reading ? "Asking the hub which providers serve this model…"
                : mapping is null ? line.Text
                : mapping.Entries.Count == 0 && mapping.Unasked.Count > 0 ? $"Served only by {string.Join(", ", mapping.Unasked)}, which Easel cannot ask."
                : mapping.Entries.Count == 0 ? "No provider serves this model now."
                : "Served by " + string.Join(", ", mapping.Entries.Select(entry => entry.Live ? entry.Provider : entry.Provider + " (staging)"));
        }
        ShowButton();
    }

    private void ShowButton()
    {
        if (!Exists(button))
            return;
        button.Text = "Provider: " + (Choice == Auto && Route is { } route ? $"auto ({route.Provider})" : Choice);
        button.Interactable = mapping is not null;
    }

    private static string LowerFirst(string text) => text.Length > 1 && char.IsUpper(text[0]) && !char.IsUpper(text[1]) ? char.ToLowerInvariant(text[0]) + text[1..] : text;
}
