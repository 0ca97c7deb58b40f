using Easel.Assets.ServiceSettings;
using Easel.Assets.Settings;
using Easel.Engine.Settings;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// What the Services page says of each key, clearing a key, refusing a bad base, and where "Saved." shows.
[Collection(ClassWideStateCollection.Name)]
public class ServicesPageTests
{
    private const string MadeUpToken = "made-for-the-run";

    private static readonly StandInValues Hub = new(
        [new("ModelHub:InferenceApiBase", "ModelHub:Token"), new("ModelHub:WebAddressBase", "ModelHub:Token")],
        new Dictionary<string, string?> { ["ModelHub:InferenceApiBase"] = "http://127.0.0.1:1", ["ModelHub:WebAddressBase"] = "http://127.0.0.1:2", ["ModelHub:Token"] = MadeUpToken });

    private static AppHarness Open(IReadOnlyDictionary<string, string?>? own = null, bool standIn = true, string? userFile = null)
    {
        var app = ShippedScenes.Harness(own, standIns: standIn ? [Hub] : null);
        if (userFile is not null)
            SettingsFileWriter.Write(SettingsLoader.UserFile(app.Environment), userFile);
        app.Load("Services");
        app.Step();
        return app;
    }

    private static IEnumerable<string> Texts(AppHarness app) =>
        app.World.Scenes.Objects.SelectMany(o => o.Components).OfType<Label>().Select(l => l.Text);

    [Theory]
    [InlineData("only the stand-in's key", null, null, true, "Access token: built-in stand-in")]
    [InlineData("the user file", null, """{ "ModelHub": { "Token": "hf_from_file" } }""", true, "Access token: set")]
    [InlineData("the environment", "hf_from_env", null, true, "Access token: set in the environment")]
    [InlineData("no key and no stand-in", null, null, false, "Access token: not set")]
    public void AKeyIsSetOnlyWhenThePersonGaveIt(string source, string? ownToken, string? userFile, bool standIn, string expected)
    {
        var own = ownToken is null ? null : new Dictionary<string, string?> { ["ModelHub:Token"] = ownToken };
        using var app = Open(own, standIn, userFile);

        Assert.True(expected == app.Label("SettingCaption3"), $"{source}: {app.Label("SettingCaption3")}");
        Assert.DoesNotContain(Texts(app), text => text.Contains("hf_from", StringComparison.Ordinal) || text.Contains(MadeUpToken, StringComparison.Ordinal));
    }

    private const string Env = "environment";

    // Row 0 is the inference base, row 3 the hub's token; {file} stands for the user's settings file.
    public static TheoryData<string, int, string, bool, string, bool, string> Sources => new()
    {
        { Env, 0, "", true, "https://env.example", true, "Set by EASEL_ModelHub__InferenceApiBase in the environment; read-only here: change or unset it, then restart Easel." },
        { "file", 0, """{ "ModelHub": { "InferenceApiBase": "https://file.example" } }""", true, "https://file.example", false, "From your settings file, {file}." },
        { "environment over file", 0, """{ "ModelHub": { "InferenceApiBase": "https://file.example" } }""", true, "https://env.example", true, "Set by EASEL_ModelHub__InferenceApiBase in the environment; read-only here: change or unset it, then restart Easel." },
        { "stand-in", 0, "", true, "", false, "Empty: the built-in stand-in on this computer answers, at http://127.0.0.1:1." },
        { "nothing", 0, "", false, "", false, "Empty, and no stand-in runs for it: type an address, or start Easel again for the built-in stand-in." },
        { Env, 3, "", true, "", true, "Set by EASEL_ModelHub__Token in the environment; read-only here: change or unset it, then restart Easel." },
        { "environment over file", 3, """{ "ModelHub": { "Token": "hf_from_file" } }""", true, "", true, "Set by EASEL_ModelHub__Token in the environment, over your settings file's key; read-only here: change or unset it." },
        { "file", 3, """{ "ModelHub": { "Token": "hf_from_file" } }""", true, "", false, "From your settings file, {file}." },
        { "stand-in", 3, "", true, "", false, "The built-in stand-in's own key for this run, sent only to it at http://127.0.0.1:1." },
        { "nothing", 3, "", false, "", false, "Not set: type the key the service gave you." },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void EachRowShowsTheValueInForceAndWhereItComesFrom(string source, int row, string userFile, bool standIn, string shown, bool readOnly, string line)
    {
        Dictionary<string, string?>? own = source.StartsWith(Env, StringComparison.Ordinal)
            ? new() { [row == 0 ? "ModelHub:InferenceApiBase" : "ModelHub:Token"] = row == 0 ? "https://env.example" : "hf_from_env" }
            : null;
        using var app = Open(own, standIn, userFile.Length > 0 ? userFile : null);

        var field = app.Get<TextField>($"SettingField{row}");
        var expected = line.Replace("{file}", SettingsLoader.UserFile(app.Environment), StringComparison.Ordinal);
        Assert.Equal((shown, readOnly, expected), (field.Text, field.ReadOnly, app.Label($"SettingSource{row}")));
        Assert.True(app.Object($"SettingSource{row}").IsActive, source);
    }

    [Fact]
    public void ARowTheEnvironmentSetsCannotBeEditedAndSaveLeavesItOutOfTheFile()
    {
        using var app = Open(new Dictionary<string, string?> { ["ModelHub:InferenceApiBase"] = "https://env.example", ["ModelHub:Token"] = "hf_from_env" });
        var (address, key) = (app.Get<TextField>("SettingField0"), app.Get<TextField>("SettingField3"));
        app.Type("SettingField0", "x");
        app.Press(Key.Backspace);
        app.Press(Key.Backspace);
        app.Type("SettingField3", "hf_typed");
        Assert.Equal(("https://env.example", ""), (address.Text, key.Text));
        Assert.False(app.Object("SettingClear3").IsActive);

        app.Type("SettingField2", "https://router.example");
        app.Tap("ThroughRouter");
        Assert.Equal("https://env.example", address.Text);
        Assert.StartsWith("Inference API base (screens 1–14) is set in the environment; change EASEL_ModelHub__InferenceApiBase there instead.", app.Label("SettingsStatus"), StringComparison.Ordinal);

        app.Tap("SaveSettings");
        app.WaitForWrites();
        var saved = UserSettingsFile.Values(SettingsLoader.UserFile(app.Environment));
        Assert.Equal(["ModelHub:RouterBase"], saved.Keys);
    }

    [Fact]
    public void NoKeyIsShownInTheClearOnAnyServiceNorLogged()
    {
        string[] secrets = ["hf_env_secret_1", "sd_file_secret_2", MadeUpToken, "chat_typed_secret_3"];
        using var app = Open(new Dictionary<string, string?> { ["ModelHub:Token"] = secrets[0] }, userFile: $$"""{ "StableDiffusionApi": { "Key": "{{secrets[1]}}" } }""");
        var seen = new List<string>();
        for (var service = 0; service < AppSettings.Services.Count; service++)
        {
            if (service == 4)
            {
                app.Type("SettingField1", secrets[3]);
                app.Tap("SaveSettings");
            }
            var fields = app.World.Scenes.Objects.Where(o => o.IsActive).SelectMany(o => o.Components).OfType<TextField>();
            seen.AddRange(Texts(app));
            seen.AddRange(fields.SelectMany(f => f.Masked ? [f.Placeholder] : new[] { f.Text, f.Placeholder }));
            app.Tap("NextService");
        }
        seen.AddRange(app.Log.Select(line => line.Text));

        Assert.Contains("Access token: set in the environment", seen);
        Assert.Contains("Service key: set", seen);
        Assert.DoesNotContain(seen, text => secrets.Any(secret => text.Contains(secret, StringComparison.Ordinal)));
    }

    [Fact]
    public void WithBothBasesThePersonsTheStandInLendsNoKeyAndNoneIsSet()
    {
        using var app = Open(new Dictionary<string, string?> { ["ModelHub:InferenceApiBase"] = "https://a.example", ["ModelHub:WebAddressBase"] = "https://b.example" });
        Assert.Equal("Access token: not set", app.Label("SettingCaption3"));
    }

    [Theory]
    // The inference base is still empty, so its stand-in's own key is what remains.
    [InlineData(null, "Access token: built-in stand-in", "Saved. Access token removed from your settings file. Screens you open from now on use these settings.")]
    [InlineData("hf_from_env", "Access token: set in the environment", "Saved. Access token removed from your settings file; the environment still sets one. Screens you open from now on use these settings.")]
    public void ClearThenSaveRemovesTheKeyFromTheUserFileAndKeepsEveryOtherKey(string? environmentToken, string caption, string status)
    {
        var own = environmentToken is null ? null : new Dictionary<string, string?> { ["ModelHub:Token"] = environmentToken };
        using var app = Open(own, userFile: """
            { "ModelHub": { "Token": "hf_mine", "WebAddressBase": "https://hub.example" },
              "StableDiffusionApi": { "Key": "sd_mine" }, "Chat": { "Key": "chat_mine" },
              "Adverts": { "AdUnit1": "ca-app-pub-0000000000000000/0000000000" } }
            """);
        var path = SettingsLoader.UserFile(app.Environment);
        var before = UserSettingsFile.Values(path);
        // The environment's key wins over the file's, and the caption says which is in force.
        Assert.Equal(environmentToken is null ? "Access token: set" : "Access token: set in the environment", app.Label("SettingCaption3"));

        app.Tap("SettingClear3");
        Assert.Equal("Access token: removed on Save", app.Label("SettingCaption3"));
        Assert.Equal(before, UserSettingsFile.Values(path));
        app.Tap("SaveSettings");
        app.FinishWrites();

        var after = UserSettingsFile.Values(path);
        Assert.Equal(before.Where(pair => pair.Key != "ModelHub:Token").OrderBy(p => p.Key), after.OrderBy(p => p.Key));
        Assert.Equal((caption, status), (app.Label("SettingCaption3"), app.Get<ServiceSettingsPage>("ServiceSettings").Status));

        // Clearing a key leaves an empty field meaning "keep it" again.
        app.Tap("SaveSettings");
        app.FinishWrites();
        Assert.Equal(after, UserSettingsFile.Values(path));
    }

    [Theory]
    [InlineData(Arrangement.Portrait)]
    [InlineData(Arrangement.Wide)]
    public void ABadBaseIsOutlinedAndItsErrorWrapsWithinThePage(Arrangement arrangement)
    {
        using var app = ShippedScenes.Harness();
        app.World.Arrangement = arrangement;
        app.Load("Services");
        app.Step();
        var path = SettingsLoader.UserFile(app.Environment);
        app.Type("SettingField0", "https://hub.example");
        app.Type("SettingField1", "ftp://hub.example/a/rather/long/path/that/would/run/past/the/edge");
        app.Tap("SaveSettings");
        app.FinishWrites();

        var (good, bad) = (app.Get<TextField>("SettingField0"), app.Get<TextField>("SettingField1"));
        Assert.Equal((false, true), (good.Invalid, bad.Invalid));
        Assert.False(File.Exists(path));
        var status = app.Get<Label>("SettingsStatus");
        Assert.StartsWith("Web address base (screens 15–45): give an http:// or https:// address", status.Text, StringComparison.Ordinal);
        Assert.True(status.Wraps);
        var size = Arrangements.Size(arrangement);
        var rect = status.Object.ScreenRect;
        Assert.True(rect.X >= 0 && rect.X + rect.Width <= size.X && rect.Bottom <= size.Y, $"{rect} leaves {size}");

        // Editing the refused field lifts its outline; a good value then saves.
        bad.Text = "";
        app.Step();
        Assert.False(bad.Invalid);
        app.Type("SettingField1", "https://web.example");
        app.Tap("SaveSettings");
        app.FinishWrites();
        Assert.StartsWith("Saved.", status.Text, StringComparison.Ordinal);
        Assert.Equal("https://web.example", UserSettingsFile.Values(path)["ModelHub:WebAddressBase"]);
    }

    [Fact]
    public void ThroughTheRouterPointsTheInferenceBaseAtTheHubsOwnProviderBehindTheRouterTypedAbove()
    {
        using var app = ShippedScenes.Harness();
        app.Load("Services");
        app.Step();
        var status = app.Get<Label>("SettingsStatus");
        Assert.True(app.Object("ThroughRouter").IsActive);

        app.Tap("ThroughRouter");
        Assert.StartsWith("Type the router's address in Router base (every provider) first", status.Text, StringComparison.Ordinal);
        Assert.Equal("", app.Get<TextField>("SettingField0").Text);

        app.Type("SettingField2", "https://router.hub.example/");
        app.Tap("ThroughRouter");
        app.Tap("SaveSettings");
        app.FinishWrites();
        var saved = UserSettingsFile.Values(SettingsLoader.UserFile(app.Environment));
        Assert.Equal(("https://router.hub.example/hf-inference", "https://router.hub.example/"), (saved["ModelHub:InferenceApiBase"], saved["ModelHub:RouterBase"]));

        // Only the hub's page has it.
        app.Tap("NextService");
        Assert.False(app.Object("ThroughRouter").IsActive);
    }

    // Each base field is checked as typed; what an address may hold beyond http or https is the page's own rule.
    [Theory]
    [InlineData("https://hub.example", false)]
    [InlineData("HTTP://127.0.0.1:8080/", false)]
    [InlineData("", false)]
    [InlineData("https://me:secret@hub.example", true)]
    [InlineData("ftp://hub.example", true)]
    [InlineData("/models", true)]
    [InlineData("hub.example", true)]
    public void ABaseIsAnHttpOrHttpsAddressWithAHostAndNoNameOrPassword(string value, bool refused)
    {
        using var app = Open();
        app.Type("SettingField0", value);
        app.Tap("SaveSettings");
        app.FinishWrites();

        Assert.Equal(refused, app.Get<TextField>("SettingField0").Invalid);
    }

    [Fact]
    public void BothBadBasesAreOutlinedAndNamed()
    {
        using var app = Open();
        app.Type("SettingField0", "hub.example");
        app.Type("SettingField1", "mailto:me@example.com");
        app.Tap("SaveSettings");
        app.FinishWrites();

        Assert.True(app.Get<TextField>("SettingField0").Invalid && app.Get<TextField>("SettingField1").Invalid);
        Assert.StartsWith("Inference API base (screens 1–14) and Web address base (screens 15–45): ", app.Get<ServiceSettingsPage>("ServiceSettings").Status, StringComparison.Ordinal);
    }

    // The rows are the same fields from one service to the next: what was typed into one, even
    // erased, must not come back by undo in the setting shown there next (a key into a plain base).
    [Fact]
    public void AKeyTypedAndErasedOnOneServiceCannotBeUndoneIntoTheNext()
    {
        using var app = Open();
        app.Tap("NextService");
        var row = app.Get<TextField>("SettingField1");
        Assert.True(row.Masked);
        app.Type("SettingField1", "sd_secret");
        foreach (var _ in "sd_secret")
            app.Press(Key.Backspace);
        Assert.Equal("", row.Text);

        app.Tap("PreviousService");
        Assert.False(row.Masked);
        app.Tap("SettingField1");
        app.World.Input.PressKey(new KeyStroke(Key.Z, KeyModifiers.Control));
        app.Step();
        Assert.Equal("", row.Text);
    }

    // Stepping away hides "Saved."; it tells of the act just done, so stepping back does not bring it again.
    [Fact]
    public void SavedShowsOnlyOnTheServiceThatWasSaved()
    {
        using var app = Open();
        var page = app.Get<ServiceSettingsPage>("ServiceSettings");
        app.Tap("NextService");
        app.Type("SettingField1", "sd_mine");
        app.Tap("SaveSettings");
        app.FinishWrites();
        Assert.StartsWith("Saved.", page.Status, StringComparison.Ordinal);

        var seen = new List<string>();
        foreach (var step in new[] { "NextService", "PreviousService", "PreviousService" })
        {
            app.Tap(step);
            seen.Add(page.Status);
        }
        Assert.Equal(["Empty bases use the built-in stand-in.", "Empty bases use the built-in stand-in.", "Empty bases use the built-in stand-in."], seen);
        Assert.Equal("sd_mine", UserSettingsFile.Values(SettingsLoader.UserFile(app.Environment))["StableDiffusionApi:Key"]);
    }
}
