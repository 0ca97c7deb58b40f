using Easel.Assets.Shell;

namespace Easel.Assets.ModelScreens;

/// <summary>
/// The "Options" of a model screen: a pop-up panel over the picture area with the negative prompt, width,
/// height, steps, guidance and seed (blank: not set, so the seed is the hub's random one), how
/// many pictures one Generate asks for (1 to 4, blank: 1) and its own Close. What was typed stays when the panel closes. Settings handed to the scene (a saved
/// picture's "parameters" note) fill it when the screen opens.
/// </summary>
public sealed class GenerationOptionsPanel : Behaviour
{
    public Button button = null!;

    private static readonly LayoutRect Area = PictureAreaPlace.Area;
    private static readonly LayoutRect WideArea = PictureAreaPlace.WideArea;

    private static readonly (string Name, string Placeholder, LayoutRect Rect)[] Fields =
    [
        ("NegativePromptField", "Negative prompt: what to leave out", new(16, 16, 428, 60)),
        ("WidthField", "Width (64–2048)", new(16, 88, 206, 56)),
        ("HeightField", "Height (64–2048)", new(238, 88, 206, 56)),
        ("StepsField", "Steps (1–150)", new(16, 156, 206, 56)),
        ("GuidanceField", "Guidance (0–50)", new(238, 156, 206, 56)),
        ("SeedField", "Seed (blank: random)", new(16, 224, 206, 56)),
        ("CountField", "Pictures (1–4)", new(16, 292, 206, 56)),
    ];

    public const int MaxCount = 4;

    private readonly string[] texts = new string[Fields.Length];
    private readonly List<SceneObject> shown = [];
    private readonly List<TextField> fields = [];
    private Label? note;

    public bool IsOpen => shown.Count > 0;

    /// <summary>How many pictures one Generate asks for, as last read (1 to <see cref="MaxCount"/>).</summary>
    public int Count { get; private set; } = 1;

    protected override void OnCreated()
    {
        Array.Fill(texts, "");
        if (World.Scenes.HandOff is { } handed)
            Fill(PictureSettings.Read(handed).Options);
        ShowCount();
    }

    /// <summary>The options as typed, or null with <paramref name="problem"/> when a field holds what it does not take.</summary>
    public GenerationOptions? Read(out string problem)
    {
        Keep();
        var options = GenerationOptions.Parse(texts[0], texts[1], texts[2], texts[3], texts[4], texts[5], out problem);
        if (options is null)
            return null;
        if (!GenerationOptions.Whole(texts[6], 1, MaxCount, out var count))
        {
            problem = $"Pictures takes a whole number from 1 to {MaxCount}.";
            return null;
        }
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
        var backdrop = ControlMaker.Button(World, "OptionsBackdrop", Area, "", () => { });
        backdrop.Interactable = false;
        backdrop.Object.WideRect = WideArea;
        shown.Add(backdrop.Object);
        for (var i = 0; i < Fields.Length; i++)
        {
            var (name, placeholder, rect) = Fields[i];
            var field = ControlMaker.Field(World, name, Inside(Area, rect), placeholder);
            field.Object.WideRect = Inside(WideArea, rect);
            field.Text = texts[i];
            fields.Add(field);
            shown.Add(field.Object);
        }
        note = ControlMaker.Label(World, "OptionsNote", Inside(Area, new(238, 224, 206, 56)), "Blank fields are left to the model.", 15);
        note.Object.WideRect = Inside(WideArea, new(238, 224, 206, 56));
        var clear = ControlMaker.Button(World, "ClearOptions", Inside(Area, new(16, 384, 206, 60)), "Clear all", () => Fill(GenerationOptions.None));
        clear.Object.WideRect = Inside(WideArea, new(16, 384, 206, 60));
        var close = ControlMaker.Button(World, "CloseOptions", Inside(Area, new(238, 384, 206, 60)), "Close", Close);
        close.Object.WideRect = Inside(WideArea, new(238, 384, 206, 60));
        shown.AddRange([note.Object, clear.Object, close.Object]);
        foreach (var sceneObject in shown)
            sceneObject.PopUp = true;
    }

    public void Close()
    {
        Keep();
        foreach (var sceneObject in shown)
            Destroy(sceneObject);
        shown.Clear();
        fields.Clear();
        note = null;
        ShowCount();
    }

    /// <summary>Says on the panel why the options cannot be used.</summary>
    public void Tell(string problem) => note?.Text = problem;

    private void Keep()
    {
        for (var i = 0; i < fields.Count; i++)
            texts[i] = fields[i].Text;
    }

    // The button says how many options are set, so a closed panel still shows that some are.
    private void ShowCount()
    {
        if (!Exists(button))
            return;
        var set = texts.Count(text => text.Trim().Length > 0);
        button.Text = set == 0 ? "Options" : $"Options ({set})";
    }

    private static LayoutRect Inside(LayoutRect area, LayoutRect within) => PictureAreaPlace.Inside(area, within);

    private static string Text<T>(T? value) where T : struct, IFormattable =>
        value?.ToString(null, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
