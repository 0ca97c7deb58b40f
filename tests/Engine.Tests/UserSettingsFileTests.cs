using Easel.Assets.Settings;
using Easel.Engine.Settings;

namespace Easel.Engine.Tests;

public class UserSettingsFileUpdates
{
    /// <summary>
    /// Points both variables into the temporary folder, so the path from UserFile stays away from
    /// the real settings of whoever runs the tests.
    /// </summary>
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

        // A colon in a key steps into a nested object, and a null value removes the key. Here
        // Token is replaced, WebAddressBase goes and InferenceApiBase is added.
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
        // The file was first written with default permissions, so Update has to narrow them to the
        // owner even for an existing file.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // No temporary file is left; the lock file stays for the next writer.
        Assert.Equal([path, path + ".lock"], Directory.GetFiles(Path.GetDirectoryName(path)!).Order());
    }

    /// <summary>
    /// The first text is cut off and the second is valid JSON but an array; both must throw before
    /// anything is written.
    /// </summary>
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

    // A base set on the Services page leaves the service's other bases on the stand-in; the key made
    // up for the stand-in goes only to the stand-in's bases, never to the host the person set.
    [Fact]
    public void AStandInServesEveryBaseLeftEmptyWithItsOwnKeyAndLendsThatKeyToNoOtherBase()
    {
        using var folder = new TempFolder();
        var environment = Home(folder);
        var hub = new StandInValues(
            [new("ModelHub:InferenceApiBase", "ModelHub:Token"), new("ModelHub:WebAddressBase", "ModelHub:Token")],
            new Dictionary<string, string?> { ["ModelHub:InferenceApiBase"] = "http://127.0.0.1:1", ["ModelHub:WebAddressBase"] = "http://127.0.0.1:2", ["ModelHub:Token"] = "made-for-the-run" });
        var sharing = new StandInValues(
            [new("ModelSharing:SiteBase", "ModelSharing:SiteKey"), new("ModelSharing:ApiBase", "ModelSharing:ApiKey")],
            new Dictionary<string, string?> { ["ModelSharing:SiteBase"] = "http://127.0.0.1:3", ["ModelSharing:SiteKey"] = "site-made", ["ModelSharing:ApiBase"] = "http://127.0.0.1:3", ["ModelSharing:ApiKey"] = "api-made" });
        var settings = SettingsLoader.Load(folder.Path, environment, standIns: [hub, sharing], table: AppSettings.Table);
        Assert.Equal(("http://127.0.0.1:1", "made-for-the-run", "made-for-the-run"), (settings.ModelHubInferenceApiBase, settings.ModelHubInferenceApiToken, settings.ModelHubWebAddressToken));

        var file = SettingsLoader.UserFile(environment);
        UserSettingsFile.Update(file, new Dictionary<string, string?>
        {
            ["ModelHub:InferenceApiBase"] = "https://hub.example",
            ["ModelSharing:ApiBase"] = "https://api.example",
            ["ModelSharing:ApiKey"] = "api-mine",
        });
        settings.Reload();

        Assert.Equal(("https://hub.example", ""), (settings.ModelHubInferenceApiBase, settings.ModelHubInferenceApiToken));
        Assert.Equal((false, true), (settings.SendsMadeUpKey("ModelHub:InferenceApiBase", "ModelHub:Token"), settings.SendsMadeUpKey("ModelHub:WebAddressBase", "ModelHub:Token")));
        Assert.Equal(("http://127.0.0.1:2", "made-for-the-run"), (settings.ModelHubWebAddressBase, settings.ModelHubWebAddressToken));
        Assert.Equal(("http://127.0.0.1:3", "site-made"), (settings.ModelSharingSiteBase, settings.ModelSharingSiteKey));
        Assert.Equal(("https://api.example", "api-mine"), (settings.ModelSharingApiBase, settings.ModelSharingApiKey));
        Assert.Contains("made-for-the-run", settings.SecretValues());

        UserSettingsFile.Update(file, new Dictionary<string, string?> { ["ModelHub:Token"] = "mine" });
        settings.Reload();

        Assert.Equal(("mine", "mine", "made-for-the-run"), (settings.ModelHubToken, settings.ModelHubInferenceApiToken, settings.ModelHubWebAddressToken));
    }
}
