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
        SettingsLoader.WriteUserFile(SettingsLoader.UserFile(environment), """{ "ModelHub": { "InferenceApiBase": "https://user", "WebAddressBase": "https://user-web" } }""");

        var settings = SettingsLoader.Load(folder.Path, environment);

        Assert.Equal("https://user", settings.ModelHubInferenceApiBase);
        Assert.Equal("https://from-env", settings.ModelHubWebAddressBase);
        Assert.Equal(30, settings.WebTimeoutSeconds);
        Assert.Equal("", settings.ModelHubToken);
        Assert.Contains("ModelHub:Token", settings.MissingSecrets());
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
        SettingsLoader.WriteUserFile(userFile, "{}");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(userFile));

        File.SetUnixFileMode(userFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var notices = new List<string>();
        SettingsLoader.Load(folder.Path, environment, notices.Add);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(userFile));
        Assert.Single(notices);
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
