using Easel.Assets.Settings;
using Easel.Engine.Settings;

namespace Easel.Engine.Tests;

public class SettingsTests
{
    [Fact]
    public void LaterSourcesWinAndUnsetValuesAreEmpty()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("appsettings.json"), """{ "ModelHub": { "InferenceApiBase": "https://shipped", "WebAddressBase": "https://shipped-web" }, "Web": { "TimeoutSeconds": 30 } }""");
        var environment = Environment(folder, ("EASEL_ModelHub__WebAddressBase", "https://from-env"));
        SettingsFileWriter.Write(SettingsLoader.UserFile(environment), """{ "ModelHub": { "InferenceApiBase": "https://user", "WebAddressBase": "https://user-web" } }""");

        var settings = SettingsLoader.Load(folder.Path, environment, table: AppSettings.Table);

        Assert.Equal("https://user", settings.ModelHubInferenceApiBase);
        Assert.Equal("https://from-env", settings.ModelHubWebAddressBase);
        Assert.Equal(30, settings.WebTimeoutSeconds);
        Assert.Equal("", settings.ModelHubToken);
        Assert.Contains("ModelHub:Token", settings.MissingSecrets());
    }

    // While its bases are empty the stand-in's made-up key is the one in use, yet the person's own
    // key (from the environment or the user file) stays readable as theirs.
    [Theory]
    [InlineData("environment", "hf_env", "hf_env")]
    [InlineData("user file", "hf_file", "hf_file")]
    [InlineData("nowhere", null, "")]
    public void OwnGivesThePersonsKeyAndNeverTheStandInsOne(string source, string? given, string expected)
    {
        using var folder = new TempFolder();
        var environment = source == "environment" ? Environment(folder, ("EASEL_ModelHub__Token", given!)) : Environment(folder);
        if (source == "user file")
            SettingsFileWriter.Write(SettingsLoader.UserFile(environment), $$"""{ "ModelHub": { "Token": "{{given}}" } }""");
        var hub = new StandInValues(
            [new("ModelHub:InferenceApiBase", "ModelHub:Token"), new("ModelHub:WebAddressBase", "ModelHub:Token")],
            new Dictionary<string, string?> { ["ModelHub:InferenceApiBase"] = "http://127.0.0.1:1", ["ModelHub:WebAddressBase"] = "http://127.0.0.1:2", ["ModelHub:Token"] = "made-up" });

        var settings = SettingsLoader.Load(folder.Path, environment, standIns: [hub], table: AppSettings.Table);

        Assert.Equal(("made-up", expected), (settings.ModelHubToken, settings.Own("ModelHub:Token")));
        Assert.True(settings.SendsMadeUpKey("ModelHub:InferenceApiBase", "ModelHub:Token"));
    }

    // The environment's variable is named as spelled there, and it still names the source when it
    // leaves a base empty (hiding the file's value) so that a stand-in serves it; ServedBy keeps the names.
    [Theory]
    [InlineData("ModelHub:WebAddressBase", SettingOrigin.Environment, "easel_ModelHub__WebAddressBase")]
    [InlineData("ModelHub:InferenceApiBase", SettingOrigin.File, "")]
    [InlineData("ModelHub:RouterBase", SettingOrigin.StandIn, "EASEL_ModelHub__RouterBase")]
    [InlineData("Chat:Base", SettingOrigin.StandIn, "")]
    [InlineData("Chat:Key", SettingOrigin.Unset, "")]
    public void SourceOfNamesWhereTheValueInForceComesFrom(string key, SettingOrigin origin, string variable)
    {
        using var folder = new TempFolder();
        var environment = Environment(folder, ("easel_ModelHub__WebAddressBase", "https://from-env"), ("EASEL_ModelHub__RouterBase", ""));
        SettingsFileWriter.Write(SettingsLoader.UserFile(environment), """{ "ModelHub": { "InferenceApiBase": "https://user", "RouterBase": "https://user-router" } }""");
        var standIns = new StandInValues[]
        {
            new([new("ModelHub:RouterBase", "ModelHub:Token")], new Dictionary<string, string?> { ["ModelHub:RouterBase"] = "http://127.0.0.1:3" }),
            new([new("Chat:Base", "Chat:Key")], new Dictionary<string, string?> { ["Chat:Base"] = "http://127.0.0.1:4" }),
        };

        var settings = SettingsLoader.Load(folder.Path, environment, table: AppSettings.Table).ServedBy(standIns);

        Assert.Equal(new SettingSource(origin, variable), settings.SourceOf(key));
    }

    [Fact]
    public void TheWebTimeLimitDefaultsTo120Seconds()
    {
        using var folder = new TempFolder();
        Assert.Equal(120, SettingsLoader.Load(folder.Path, Environment(folder)).WebTimeoutSeconds);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheUserFileIsKeptOwnerOnly()
    {
        using var folder = new TempFolder();
        var environment = Environment(folder);
        var userFile = SettingsLoader.UserFile(environment);
        SettingsFileWriter.Write(userFile, "{}");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(userFile));

        File.SetUnixFileMode(userFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var notices = new List<string>();
        SettingsLoader.Load(folder.Path, environment, notices.Add, table: AppSettings.Table);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(userFile));
        Assert.Single(notices);
    }

    [Theory]
    [InlineData("{ \"ModelHub\": { \"Token\": \"x\" ", "line 1, column 30")]
    [InlineData("", "is empty")]
    [InlineData("  \n ", "is empty")]
    [InlineData("[1, 2]", "holds an array at line 1, column 1, not an object")]
    [InlineData("\n  \"just text\"", "holds a text at line 2, column 3, not an object")]
    [InlineData("{\n  \"ModelHub\": {\n    \"Token\": { \"nested\": 1 }\n  }\n}", "gives ModelHub:Token an object at line 3, column 14, where a single value belongs")]
    [InlineData("{ \"ModelHub\": \"flat\" }", "gives ModelHub a text at line 1, column 15, where a section belongs")]
    [InlineData("{ \"ModelHub\": { \"Token\": \"ab\\ud800cd\" } }", "is not valid JSON at line 1, column 26 (a text that cannot be decoded")]
    [InlineData("{ \"ModelHub\": { \"To\\udc00ken\": \"x\" } }", "is not valid JSON at line 1, column 17 (a text that cannot be decoded")]
    public void ABadUserFileIsReportedWithItsPlaceLeftAsItIsAndTheOtherSourcesStillCount(string content, string place)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("appsettings.json"), """{ "ModelHub": { "InferenceApiBase": "https://shipped", "Token": "" }, "Web": { "TimeoutSeconds": 30 } }""");
        var environment = Environment(folder, ("EASEL_ModelHub__WebAddressBase", "https://from-env"));
        var userFile = SettingsLoader.UserFile(environment);
        SettingsFileWriter.Write(userFile, content);
        var before = File.ReadAllBytes(userFile);
        var problems = new List<string>();

        var settings = SettingsLoader.Load(folder.Path, environment, problem: problems.Add, table: AppSettings.Table);

        var problem = Assert.Single(problems);
        Assert.Contains(userFile, problem, StringComparison.Ordinal);
        Assert.Contains(place, problem, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(userFile));
        Assert.Equal("https://shipped", settings.ModelHubInferenceApiBase);
        Assert.Equal("https://from-env", settings.ModelHubWebAddressBase);
        Assert.Equal(30, settings.WebTimeoutSeconds);
        Assert.Equal("", settings.ModelHubToken);
    }

    [Fact]
    public void AWrongValueLeavesTheRestOfTheUserFileInForce()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("appsettings.json"), """{ "ModelHub": { "InferenceApiBase": "", "Token": "" } }""");
        var environment = Environment(folder);
        SettingsFileWriter.Write(SettingsLoader.UserFile(environment), """{ "ModelHub": { "InferenceApiBase": ["a"], "Token": "hf_x" } }""");
        var problems = new List<string>();

        var settings = SettingsLoader.Load(folder.Path, environment, problem: problems.Add, table: AppSettings.Table);

        Assert.Contains("ModelHub:InferenceApiBase an array", Assert.Single(problems), StringComparison.Ordinal);
        Assert.Equal("", settings.ModelHubInferenceApiBase);
        Assert.Equal("hf_x", settings.ModelHubToken);
    }

    // As the app reads them: once, then served by its stand-ins; Save on the Services page reloads them.
    [Theory]
    [InlineData("not JSON")]
    [InlineData("a value of the wrong kind")]
    [InlineData("readable by others")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ReloadReportsWhatItFindsAsTheFirstLoadDidAndBeingServedByStandInsReadsNothingAgain(string state)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("appsettings.json"), """{ "ModelHub": { "InferenceApiBase": "", "Token": "" } }""");
        var environment = Environment(folder);
        var userFile = SettingsLoader.UserFile(environment);
        var lines = new List<string>();
        var hub = new StandInValues(
            [new("ModelHub:InferenceApiBase", "ModelHub:Token")],
            new Dictionary<string, string?> { ["ModelHub:InferenceApiBase"] = "http://127.0.0.1:1", ["ModelHub:Token"] = "made-up" });

        Spoil(userFile, state);
        var settings = SettingsLoader.Load(folder.Path, environment, line => lines.Add("notice: " + line), problem: line => lines.Add("problem: " + line), table: AppSettings.Table).ServedBy([hub]);
        var atStart = lines.ToList();
        Spoil(userFile, state);
        lines.Clear();
        settings.Reload();

        Assert.Contains(userFile, Assert.Single(atStart), StringComparison.Ordinal);
        Assert.Equal(atStart, lines);
        Assert.Equal("made-up", settings.ModelHubToken);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Spoil(string userFile, string state)
    {
        SettingsFileWriter.Write(userFile, state switch
        {
            "not JSON" => """{ "ModelHub": """,
            "a value of the wrong kind" => """{ "ModelHub": "flat" }""",
            _ => """{ "ModelHub": { "Token": "" } }""",
        });
        if (state == "readable by others")
            File.SetUnixFileMode(userFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    [Theory]
    [InlineData("1", 1, false)]
    [InlineData("86400", 86400, false)]
    [InlineData("2.5", 2.5, false)]
    [InlineData("abc", 120, true)]
    [InlineData("0", 120, true)]
    [InlineData("-5", 120, true)]
    [InlineData("0.5", 120, true)]
    [InlineData("86401", 120, true)]
    [InlineData("Infinity", 120, true)]
    [InlineData("NaN", 120, true)]
    [InlineData("1e10", 120, true)]
    public void TheWebTimeLimitTakes1To86400SecondsAndOtherwiseSaysSoOnce(string value, double seconds, bool noticed)
    {
        using var app = new AppHarness(new SceneLibrary(), new Dictionary<string, string?> { ["Web:TimeoutSeconds"] = value });

        Assert.Equal(TimeSpan.FromSeconds(seconds), app.World.Web.Timeout);
        if (noticed)
        {
            var notice = Assert.Single(app.Errors);
            Assert.Contains("Web:TimeoutSeconds", notice, StringComparison.Ordinal);
            Assert.Contains($"'{value}'", notice, StringComparison.Ordinal);
            Assert.Contains("default 120", notice, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(app.Log);
        }
    }

    // 2047 is the top: 2048 MiB is 2^31 bytes, past what one buffer holds.
    [Theory]
    [InlineData("1", 1, false)]
    [InlineData("2047", 2047, false)]
    [InlineData("2048", 64, true)]
    [InlineData("0", 64, true)]
    [InlineData("many", 64, true)]
    public void TheLargestAnswerTakes1To2047MiBAndOtherwiseSaysSoOnce(string value, long mib, bool noticed)
    {
        using var app = new AppHarness(new SceneLibrary(), new Dictionary<string, string?> { ["Web:MaxResponseMiB"] = value });

        Assert.Equal(mib << 20, app.World.Web.MaxResponseBytes);
        if (noticed)
        {
            var notice = Assert.Single(app.Errors);
            Assert.Contains("Web:MaxResponseMiB", notice, StringComparison.Ordinal);
            Assert.Contains("default 64", notice, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(app.Log);
        }
    }

    [Fact]
    public void SecretsFromTheSettingsNeverReachTheLog()
    {
        const string token = "hf_AbCdEfGhIjKlMnOpQrStUvWxYzAbCdEfGh";
        using var app = new AppHarness(new SceneLibrary(), new Dictionary<string, string?> { ["ModelHub:Token"] = token });

        app.World.Log.Error($"Request failed with Bearer {token} attached");

        Assert.DoesNotContain(app.Log, line => line.Text.Contains(token, StringComparison.Ordinal));
        Assert.Contains("Bearer ***", app.Errors.Single());
    }

    private static EnvironmentVariables Environment(TempFolder folder, params (string Name, string Value)[] extra)
    {
        var values = new Dictionary<string, string>
        {
            ["HOME"] = folder.Path,
            ["XDG_CONFIG_HOME"] = folder.File("config"),
        };
        foreach (var (name, value) in extra)
            values[name] = value;
        return new EnvironmentVariables(values);
    }
}
