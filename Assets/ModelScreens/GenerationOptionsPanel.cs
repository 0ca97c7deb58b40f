using Easel.Assets.Shell;

namespace Easel.Assets.ModelScreens;

/// <summary>
/// The "Options" of a model screen: a panel with the negative prompt, width, height, steps, guidance
/// and seed (blank: not set, so the seed is the hub's random one), how many pictures one Generate asks
/// for (1 to 4, blank: 1), "Clear all" and its own Close (or Escape). Each field has a label above it.
/// It lies over the picture area in the portrait arrangement and in the right column, beside the
/// picture, in the wide one. A refusal names every field that is wrong and outlines each. What was
/// typed stays when the panel closes. Settings handed to the scene (a saved picture's "parameters"
/// note) fill it when the screen opens.
/// </summary>
public sealed class GenerationOptionsPanel : Behaviour
{
    public Button button = null!;

    public const int MaxCount = 4;

    /// <summary>The panel in the wide arrangement: the right column under the title, where the prompt and buttons are.</summary>
    public static readonly LayoutRect WideColumn = new(712, 148, 548, 548);

    private static readonly LayoutRect Area = PictureAreaPlace.Area;

    // Inside a 460 x 460 square: each field with its label above it.
    private static readonly (string Name, string Label, string Placeholder, LayoutRect Rect)[] Fields =
    [
        ("NegativePromptField", "Negative prompt", "what to leave out", new(16, 34, 428, 52)),
        ("WidthField", "Width (64–2048)", "model's pick", new(16, 118, 206, 48)),
        ("HeightField", "Height (64–2048)", "model's pick", new(238, 118, 206, 48)),
        ("StepsField", "Steps (1–150)", "model's pick", new(16, 198, 206, 48)),
        ("GuidanceField", "Guidance (0–50)", "model's pick", new(238, 198, 206, 48)),
        ("SeedField", "Seed (0–4294967295)", "blank: random", new(16, 278, 206, 48)),
        ("CountField", "Pictures (1–4)", "blank: 1", new(238, 278, 206, 48)),
    ];

    private const float LabelHeight = 22;
    private const string Blank = "Blank fields are left to the model.";

    private static readonly LayoutRect NoteRect = new(16, 334, 428, 58);
    private static readonly LayoutRect ClearRect = new(16, 398, 206, 52);
    private static readonly LayoutRect CloseRect = new(238, 398, 206, 52);
    private static readonly LayoutRect WideBackdrop = new(-12, -7, 488, 471);

    private readonly string[] texts = new string[Fields.Length];
    // The texts refused by the last read, by field; an edit lifts that field's outline.
    private readonly string?[] refused = new string?[Fields.Length];
    private readonly List<SceneObject> shown = [];
    private readonly List<TextField> fields = [];
    private Label? note;
    private string said = Blank;

    public bool IsOpen => shown.Count > 0;

    /// <summary>How many pictures one Generate asks for, as last read (1 to <see cref="MaxCount"/>).</summary>
    public int Count { get; private set; } = 1;

    protected override void OnCreated()
    {
        Array.Fill(texts, "");
        if (World.Scenes.HandOff is { } handed && SettingsNote.Read(handed) is { } settings)
            Fill(settings.Options);
        ShowCount();
    }

    protected override void OnFrame()
    {
        if (World.Input.ClaimedKeyWentDown(Key.Escape, this))
        {
            Close();
            return;
        }
        for (var i = 0; i < fields.Count; i++)
        {
            if (fields[i].Invalid && fields[i].Text != refused[i])
                (fields[i].Invalid, refused[i]) = (false, null);
        }
    }

    protected override void OnTearDown() => World.Input.Release(Key.Escape, this);

    /// <summary>The options as typed, or null with <paramref name="problem"/> naming every field that holds what it does not take.</summary>
    public GenerationOptions? Read(out string problem)
    {
        Keep();
        var options = GenerationOptions.Parse(texts[..6], out problem, out var bad);
        var wrong = bad.ToList();
        if (!GenerationOptions.Whole(texts[6], 1, MaxCount, out var count))
        {
            problem = string.Join(" ", new[] { problem, $"Pictures takes a whole number from 1 to {MaxCount}." }.Where(p => p.Length > 0));
            wrong.Add(6);
        }
        Array.Fill(refused, null);
        foreach (var field in wrong)
            refused[field] = texts[field];
        ShowRefused();
        if (options is null || wrong.Count > 0)
            return null;
        Count = (int)(count ?? 1);
        return options;
    }

    /// <summary>Puts <paramref name="options"/> in the fields, replacing what was there; the count goes back to blank (one picture).</summary>
    public void Fill(GenerationOptions options)
    {
        string[] given =
        [
            options.NegativePrompt, Text(options.Width), Text(options.Height), Text(options.Steps),
            options.Guidance?.ToString("R", System.Globalization.CultureInfo.InvariantCulture) ?? "", Text(options.Seed), "",
        ];
        given.CopyTo(texts, 0);
        for (var i = 0; i < fields.Count; i++)
            fields[i].Text = texts[i];
        ShowCount();
    }

    /// <summary>The text of every field as typed, the count's last.</summary>
    public IReadOnlyList<string> Typed
    {
        get
        {
            Keep();
            return [.. texts];
        }
    }

    /// <summary>Puts back texts that <see cref="Typed"/> gave.</summary>
    public void Retype(IReadOnlyList<string> typed)
    {
        for (var i = 0; i < texts.Length && i < typed.Count; i++)
            texts[i] = typed[i];
        for (var i = 0; i < fields.Count; i++)
            fields[i].Text = texts[i];
        ShowCount();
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
        if (IsOpen)
            return;
        var backdrop = Place(ControlMaker.Button(World, "OptionsBackdrop", default, "", () => { }).Object, new(0, 0, 460, 460));
        // Its rounded corners reach past those of the prompt field below it in the column.
        backdrop.WideRect = PictureAreaPlace.Inside(WideColumn, WideBackdrop);
        backdrop.Get<Button>()!.Interactable = false;
        shown.Add(backdrop);
        for (var i = 0; i < Fields.Length; i++)
        {
            var (name, caption, placeholder, rect) = Fields[i];
            var label = ControlMaker.Label(World, name.Replace("Field", "Label", StringComparison.Ordinal), default, caption, 16);
            shown.Add(Place(label.Object, rect with { Y = rect.Y - LabelHeight, Height = LabelHeight - 2 }));
            var field = ControlMaker.Field(World, name, default, placeholder);
            field.Text = texts[i];
            fields.Add(field);
            shown.Add(Place(field.Object, rect));
        }
        note = ControlMaker.Label(World, "OptionsNote", default, said, 15);
        note.Wraps = true;
        note.MaxLines = 3;
        var clear = ControlMaker.Button(World, "ClearOptions", default, "Clear all", () => Fill(GenerationOptions.None));
        var close = ControlMaker.Button(World, "CloseOptions", default, "Close", Close);
        shown.AddRange([Place(note.Object, NoteRect), Place(clear.Object, ClearRect), Place(close.Object, CloseRect)]);
        foreach (var sceneObject in shown)
            sceneObject.PopUp = true;
        ShowRefused();
        World.Input.Claim(Key.Escape, this);
        fields[0].Activate();
    }

    public void Close()
    {
        Keep();
        foreach (var sceneObject in shown)
            Destroy(sceneObject);
        shown.Clear();
        fields.Clear();
        note = null;
        World.Input.Release(Key.Escape, this);
        ShowCount();
    }

    /// <summary>Opens the panel, if it is closed, on why the options cannot be used, with the refused fields outlined.</summary>
    public void Tell(string problem)
    {
        said = problem;
        Open();
        note?.Text = problem;
    }

    private void Keep()
    {
        for (var i = 0; i < fields.Count; i++)
            texts[i] = fields[i].Text;
    }

    private void ShowRefused()
    {
        for (var i = 0; i < fields.Count; i++)
            fields[i].Invalid = refused[i] is { } text && text == fields[i].Text;
        if (refused.All(text => text is null))
            said = Blank;
        note?.Text = said;
    }

    // The button says how many options are set, so a closed panel still shows that some are.
    private void ShowCount()
    {
        if (!Exists(button))
            return;
        var set = texts.Count(text => text.Trim().Length > 0);
        button.Text = set == 0 ? "Options" : $"Options ({set})";
    }

    private static SceneObject Place(SceneObject sceneObject, LayoutRect within)
    {
        sceneObject.Rect = PictureAreaPlace.Inside(Area, within);
        sceneObject.WideRect = PictureAreaPlace.Inside(WideColumn, within);
        return sceneObject;
    }

    private static string Text<T>(T? value) where T : struct, IFormattable =>
        value?.ToString(null, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
