using Easel.Engine.Settings;

namespace Easel.Engine.Tests;

public class UserSettingsFileUpdates
{
    private static EnvironmentVariables Home(TempFolder folder) => new(new Dictionary<string, string>
    {
        ["HOME"] = folder.Path,
        ["XDG_CONFIG_HOME"] = folder.File("config"),
    });

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ChangedKeysAreWrittenOwnerOnlyAndEveryOtherKeyIsKept()
    {
        using var folder = new TempFolder();
        var path = SettingsLoader.UserFile(Home(folder));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{ "Adverts": { "AdUnit1": "kept" }, "ModelHub": { "Token": "old", "WebAddressBase": "https://old" }, "Other": [1, 2] }""");

        UserSettingsFile.Update(path, new Dictionary<string, string?>
        {
            ["ModelHub:Token"] = "new",
            ["ModelHub:WebAddressBase"] = null,
            ["ModelHub:InferenceApiBase"] = "https://hub.example",
        });

        var values = UserSettingsFile.Values(path);
        Assert.Equal("kept", values["Adverts:AdUnit1"]);
        Assert.Equal("new", values["ModelHub:Token"]);
        Assert.Equal("https://hub.example", values["ModelHub:InferenceApiBase"]);
        Assert.False(values.ContainsKey("ModelHub:WebAddressBase"));
        Assert.Contains("\"Other\": [", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // No temporary file is left; the lock file stays for the next writer.
        Assert.Equal([path, path + ".lock"], Directory.GetFiles(Path.GetDirectoryName(path)!).Order());
    }

    [Theory]
    [InlineData("{ \"ModelHub\": ")]
    [InlineData("[1, 2]")]
    public void AFileThatIsNotAJsonObjectIsLeftAsItIs(string broken)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        File.WriteAllText(path, broken);

        Assert.Throws<FormatException>(() => UserSettingsFile.Update(path, new Dictionary<string, string?> { ["ModelHub:Token"] = "x" }));
        Assert.Equal(broken, File.ReadAllText(path));
    }

    [Fact]
    public void AStandInServesUntilItsBaseIsSetAndReloaded()
    {
        using var folder = new TempFolder();
        var environment = Home(folder);
        var standIn = new StandInValues(
            ["ModelHub:InferenceApiBase", "ModelHub:WebAddressBase"],
            new Dictionary<string, string?> { ["ModelHub:InferenceApiBase"] = "http://127.0.0.1:1", ["ModelHub:WebAddressBase"] = "http://127.0.0.1:2", ["ModelHub:Token"] = "made-for-the-run" });
        var settings = SettingsLoader.Load(folder.Path, environment, standIns: [standIn]);
        Assert.Equal("http://127.0.0.1:1", settings.ModelHubInferenceApiBase);
        Assert.Equal("made-for-the-run", settings.ModelHubToken);

        UserSettingsFile.Update(SettingsLoader.UserFile(environment), new Dictionary<string, string?>
        {
            ["ModelHub:InferenceApiBase"] = "https://hub.example",
            ["ModelHub:Token"] = "mine",
        });
        settings.Reload();

        Assert.Equal("https://hub.example", settings.ModelHubInferenceApiBase);
        Assert.Equal("", settings.ModelHubWebAddressBase);
        Assert.Equal("mine", settings.ModelHubToken);
    }
}
