using Easel.Engine.Settings;
using Easel.LocalServices;
using Easel.LocalServices.Chat;
using Microsoft.Extensions.Configuration;

namespace Easel.App.Tests;

// The embedded default: the offline hub when no model hub is configured.
[Collection(ClassWideStateCollection.Name)]
public class OfflineServicesTests
{
    private static EaselSettings Settings(string inferenceApiBase = "", string webAddressBase = "", string token = "") =>
        new(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["ModelHub:InferenceApiBase"] = inferenceApiBase,
            ["ModelHub:WebAddressBase"] = webAddressBase,
            ["ModelHub:Token"] = token,
        }).Build());

    [Theory]
    [InlineData("https://api.hub.example", "https://hub.example")]
    [InlineData("https://api.hub.example", "")]
    [InlineData("", "https://hub.example")]
    public async Task NothingStartsWhenTheUserHasSetAHub(string inferenceApiBase, string webAddressBase)
    {
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(Settings(inferenceApiBase, webAddressBase, "mh_x"));
        Assert.Null(offline?.Hub);
        Assert.DoesNotContain("ModelHub:Token", offline?.Settings.Keys ?? []);
    }

    [Fact]
    public async Task WithoutAHubTheOfflineOneRunsWithATokenMadeForThisRun()
    {
        await using var first = await OfflineServices.StartWhenUnconfiguredAsync(Settings(token: "user-token"));
        await using var second = await OfflineServices.StartWhenUnconfiguredAsync(Settings());

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Subset(first.Settings.Keys.ToHashSet(), new HashSet<string>(["ModelHub:InferenceApiBase", "ModelHub:WebAddressBase", "ModelHub:Token"]));
        Assert.StartsWith("http://127.0.0.1:", first.Settings["ModelHub:InferenceApiBase"]);
        Assert.StartsWith("http://127.0.0.1:", first.Settings["ModelHub:WebAddressBase"]);
        var token = first.Settings["ModelHub:Token"]!;
        Assert.Matches("^[a-z]{2}_[A-Za-z]{34}$", token);
        Assert.Contains(token[3..], char.IsAsciiLetterUpper);
        Assert.Contains(token[3..], char.IsAsciiLetterLower);
        Assert.NotEqual(token, second.Settings["ModelHub:Token"]);
        Assert.Contains(first.Notices, notice => notice.Contains("offline", StringComparison.Ordinal));
        Assert.DoesNotContain(first.Notices, notice => notice.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AShippedScreenGetsItsPictureFromTheOfflineHub()
    {
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(Settings());
        using var app = ShippedScenes.Harness(offline!.Settings);
        app.Load("ImageGeneration31");

        app.Type("PromptInputField", "a quiet forest");
        app.Tap("GenerateButton");
        app.StepUntilIdle();

        Assert.Empty(app.Log);
        Assert.Equal(512, app.Image("ImageDisplay").Texture!.Width);
        Assert.Equal("/digiplay/MeinaMix_v11", Assert.Single(offline.Hub!.Requests).Target);
    }

    [Fact]
    public async Task WithoutAChatBaseTheOfflineChatServiceRunsWithAKeyMadeForThisRunAndAnswersTheScreen()
    {
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(Settings(), [ChatServer.Kind]);
        var chat = offline!.Running<ChatServer>()!;
        var key = offline.Settings["Chat:Key"]!;
        Assert.StartsWith("http://127.0.0.1:", offline.Settings["Chat:Base"]);
        Assert.Matches("^sk-[A-Za-z0-9]{48}$", key);
        Assert.DoesNotContain(offline.Notices, notice => notice.Contains(key, StringComparison.Ordinal));

        using var app = ShippedScenes.Harness(offline.Settings);
        app.Load("AssistantChat");
        app.Step();
        app.StepUntilIdle();

        Assert.Equal(["Generated Response: Hello! How can I help you today?"], app.Infos);
        Assert.Single(chat.Requests);
    }

    [Fact]
    public async Task ASetChatBaseKeepsTheChatStandInOff()
    {
        var settings = new EaselSettings(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Chat:Base"] = "https://chat.example",
        }).Build());
        await using var offline = await OfflineServices.StartWhenUnconfiguredAsync(settings, [ChatServer.Kind]);
        Assert.Null(offline);
    }
}
