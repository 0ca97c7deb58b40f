/*
 * Exercises two in-process diffusion servers over real HTTP, the start-up that chooses them, and
 * the secrecy of their keys. The theory starts both servers afresh for each row, posts one request
 * and checks the status and the shape of the answer. The second test starts the offline services
 * twice from settings held in memory and compares which kinds run and which settings come back.
 * The last test takes four screens through one success and three failing replies each, then
 * searches all collected log lines and control texts for the keys.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Easel.Assets;
using Easel.Assets.Settings;
using Easel.Engine.Settings;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using Easel.LocalServices.ModelSharing;
using Easel.LocalServices.StableDiffusionApi;
using Microsoft.Extensions.Configuration;

namespace Easel.App.Tests;

// The offline diffusion services as a peer over real HTTP, the embedded default that starts them,
// and the keys they hand out staying out of the log and off the screen.
[Collection(ClassWideStateCollection.Name)]
public class DiffusionStandInTests
{
    private static readonly HttpClient Client = new();

    /// <summary>
    /// The key column holds a word, not a key: the test turns "key" and "wrong key" into header or
    /// body values, and "no key" into null. In the 401 rows the body is well formed, so only the
    /// key can be the cause.
    /// </summary>
    [Theory]
    [InlineData("v3", "no key", "{\"prompt\":\"a\"}", 401)]
    [InlineData("v3", "wrong key", "{\"prompt\":\"a\"}", 401)]
    [InlineData("v3", "key", "prompt=a", 400)]
    [InlineData("v3", "key", "{\"prompt\":3}", 400)]
    [InlineData("v3", "key", "{\"prompt\":\"a\"}", 200)]
    [InlineData("v4", "no key", "{\"prompt\":\"a\"}", 401)]
    [InlineData("v4", "wrong key", "{\"prompt\":\"a\"}", 401)]
    [InlineData("v4", "key", "[1,2]", 400)]
    [InlineData("v4", "key", "{}", 400)]
    [InlineData("v4", "key", "{\"prompt\":\"a\"}", 200)]
    [InlineData("meinamix", "no key", "{\"prompt\":\"a\"}", 401)]
    [InlineData("meinamix", "wrong key", "{\"prompt\":\"a\"}", 401)]
    [InlineData("meinamix", "key", "{\"prompt\": \"a", 400)]
    [InlineData("meinamix", "key", "{\"prompt\": \"a\"}", 200)]
    [InlineData("majicmix", "no key", "{\"prompt\":\"a\"}", 401)]
    [InlineData("majicmix", "wrong key", "{\"prompt\":\"a\"}", 401)]
    [InlineData("majicmix", "key", "{\"prompt\":\"a\",\"num_images\":9}", 400)]
    [InlineData("majicmix", "key", "{\"prompt\":\"a\",\"num_images\":2}", 200)]
    public async Task AWrongOrMissingKeyGets401AndABodyOfTheWrongShape400(string service, string key, string body, int status)
    {
        await using var diffusion = await StandIns.StartAsync(new StableDiffusionApiServer(ServiceKey.LettersAndDigitsKey(60)));
        await using var sharing = await StandIns.StartAsync(new ModelSharingServer(ServiceKey.BracketedHexKey(), ServiceKey.LettersAndDigitsKey(60)));
        // The empty header name marks v4, whose key travels inside the JSON body instead of in a
        // header.
        var (baseUrl, path, header, secret) = service switch
        {
            "v3" => (diffusion.BaseUrl, "/api/v3/dreambooth", "Api-Key", diffusion.Key),
            "v4" => (diffusion.BaseUrl, "/api/v4/dreambooth", "", diffusion.Key),
            "meinamix" => (sharing.BaseUrl, "/models/7240/meinamix", "x-api-key", sharing.SiteKey),
            _ => (sharing.BaseUrl, "/v1/models/majicmix-realistic/generate", "key", sharing.ApiKey),
        };
        // A wrong key differs in its last character, whatever that character is.
        var given = key switch { "key" => secret, "wrong key" => secret[..^1] + (secret[^1] == '0' ? "1" : "0"), _ => null };
        // Dropping the body's opening brace lets the key go in front: {"prompt":"a"} becomes
        // {"key":"K","prompt":"a"}. The body {} becomes an object with a key and no prompt. The
        // array [1,2] has no place for a key and is sent as it is, yet the row expects 400 and not
        // 401.
        if (service == "v4" && given is not null && body.StartsWith("{\"prompt\"", StringComparison.Ordinal))
            body = "{\"key\":\"" + given + "\"," + body[1..];
        else if (service == "v4" && given is not null && body == "{}")
            body = "{\"key\":\"" + given + "\"}";
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // Added without validation, so that the key goes out exactly as it stands, whatever
        // characters it holds.
        if (header.Length > 0 && given is not null)
            request.Headers.TryAddWithoutValidation(header, given);

        using var response = await Client.SendAsync(request);

        Assert.Equal((HttpStatusCode)status, response.StatusCode);
        var answer = await response.Content.ReadAsByteArrayAsync();
        // A refusal must itself be JSON that says "error", so a client can read it in the same way
        // for 400 and 401.
        if (status != 200)
        {
            using var error = JsonDocument.Parse(answer);
            Assert.Equal("error", error.RootElement.GetProperty("status").GetString());
        }
        else if (service == "majicmix")
            Assert.Equal(2, JsonDocument.Parse(answer).RootElement.GetProperty("images").GetArrayLength());
        else if (service == "v4")
        {
            // A v4 answer holds the address of its picture, not the picture, so a second request
            // fetches the bytes. They must equal the picture made for this prompt and "meinamix",
            // though the request named no model.
            var address = JsonDocument.Parse(answer).RootElement.GetProperty("output")[0].GetString()!;
            Assert.Equal(StableDiffusionApiServer.Version4Picture("meinamix", "a", ""), await Client.GetByteArrayAsync(address));
        }
        else
            Assert.True(ServiceRig.Decode(answer).Width == ModelPicture.Side);
    }

    /// <summary>
    /// Runs the start-up once with no settings and once with only the StableDiffusionApi base set.
    /// Only the second run may lack that server and its key.
    /// </summary>
    [Fact]
    public async Task UnconfiguredEveryStandInRunsAndABaseTheUserSetTurnsOnlyItsOwnOff()
    {
        static EaselSettings Settings(params (string Key, string Value)[] values) =>
            new(new ConfigurationBuilder().AddInMemoryCollection(values.ToDictionary(v => v.Key, v => (string?)v.Value)).Build());

        // Each run has its own recorder, because Running gives the server of that run, or null
        // when that kind was not started.
        var kinds = new RecordedKinds();
        await using var all = await OfflineServices.StartWhenUnconfiguredAsync(Settings(), kinds.Kinds);
        var someKinds = new RecordedKinds();
        await using var some = await OfflineServices.StartWhenUnconfiguredAsync(Settings(("StableDiffusionApi:Base", "https://sd.example")), someKinds.Kinds);

        Assert.NotNull(all);
        Assert.NotNull(kinds.Running<StableDiffusionApiServer>());
        var sharing = kinds.Running<ModelSharingServer>()!;
        // One notice for each kind and no problems show that nothing failed to start unseen.
        Assert.Equal(OfflineServices.Kinds.Count, all.Notices.Count());
        Assert.Empty(all.Problems);
        Assert.Matches("^[A-Za-z0-9]{60}$", all.Settings["StableDiffusionApi:Key"]);
        Assert.Matches("^<[0-9a-f]{32}>$", all.Settings["ModelSharing:SiteKey"]);
        Assert.Matches("^[A-Za-z0-9]{60}$", all.Settings["ModelSharing:ApiKey"]);
        Assert.Equal(sharing.BaseUrl, all.Settings["ModelSharing:ApiBase"]);
        Assert.StartsWith("http://127.0.0.1:", all.Settings["StableDiffusionApi:Base"]);
        // A generated key must also be named in the table's secret keys, or nothing would mark it
        // as one.
        Assert.All(["StableDiffusionApi:Key", "ModelSharing:SiteKey", "ModelSharing:ApiKey"], key => Assert.Contains(key, AppSettings.Table.SecretKeys));
        Assert.NotNull(some);
        Assert.Null(someKinds.Running<StableDiffusionApiServer>());
        Assert.NotNull(someKinds.Running<ModelSharingServer>());
        Assert.DoesNotContain("StableDiffusionApi:Key", some.Settings.Keys);
    }

    [Fact]
    public async Task NoKeyReachesALogLineOrAControlOnAnyOfTheFourScreens()
    {
        var lines = new List<string>();
        var shown = new List<string>();
        // Keys pile up over the scenes, because the search at the end covers the lines of all four
        // together.
        string[] keys = [];
        foreach (var scene in new[] { "StableDiffusion", "DreamBooth", "MeinaMix", "MajicMIX" })
        {
            await using var rig = await ServiceRig.StartAsync(scene);
            keys = [.. keys, .. rig.Keys];
            rig.GenerateAndWait("ok");
            rig.App.StepUntilIdle();
            // The three failures are a refusal in JSON, a body that is not JSON and a reply that
            // breaks off, as each can lead to a different error text.
            foreach (var failure in new[] { Reply.Text("{\"message\":\"Invalid key\"}", 401, "application/json"), Reply.Text("not json"), Reply.CutOff(new byte[2048]) })
            {
                // Both servers get the same reply, so the loop need not know which of them a scene
                // calls.
                rig.Diffusion.Override = rig.Sharing.Override = _ => failure;
                // Counted before the new request, so that the wait below ends on a new error and
                // not on one from an earlier round.
                var errors = rig.App.Errors.Count;
                rig.Generate("again");
                rig.App.StepUntil(() => rig.App.Errors.Count > errors || rig.App.World.Web.InFlight == 0);
                rig.App.StepUntilIdle();
            }
            if (scene is not "StableDiffusion" and not "MeinaMix")
                rig.App.Tap("SaveButton");
            lines.AddRange(rig.App.Log.Select(l => l.Text));
            shown.AddRange(rig.App.World.Scenes.Objects.SelectMany(o => o.Components)
                .Select(c => c switch { Label l => l.Text, TextField f => f.Text, Button b => b.Text, _ => "" }));
        }

        // Twelve is four scenes times three failures. Without this floor an empty log would pass
        // the search below.
        Assert.True(lines.Count >= 12, string.Join("\n", lines));
        // The mask "***" is searched for along with the keys, so a line that shows a masked key
        // fails as well.
        foreach (var line in lines.Concat(shown))
            Assert.DoesNotContain(keys.Append("***"), key => line.Contains(key, StringComparison.Ordinal));
    }
}
