/*
 * Checks what stands between outside text and the hub's addresses: two validators for model ids,
 * the reader of a listing's next-page link, and the bounded reader of the listing itself. The
 * first three are tables of cases, each pairing a text with the verdict it must get. The last
 * builds its own JSON with a helper that can pad an answer to an exact byte count, so that both
 * sides of the size bound are tried.
 */
using System.Text;
using Easel.Assets.FindModels;
using Easel.Assets.ModelScreens;
using Easel.Assets.Providers;

namespace Easel.App.Tests;

// What text from outside may become part of a request's address: a model's id from a listing or a
// picture's note, a listing's next page, and how much of a listing is read.
public class HubAddressPartsTests
{
    private const string Base = "https://hub.example";

    [Theory]
    [InlineData("Yntec/AbsoluteReality", true)]
    [InlineData("a.b/c-d_e", true)]
    [InlineData("../..", false)]
    [InlineData("./x", false)]
    [InlineData("x/...", false)]
    [InlineData("a/b/c", false)]
    [InlineData("a/b?x=1", false)]
    [InlineData("a/", false)]
    [InlineData("a", false)]
    public void AHubModelIdIsTwoPartsOfSafeCharactersNotOnlyDots(string id, bool valid) =>
        Assert.Equal(valid, HubModelId.IsValid(id));

    /// <summary>
    /// Unlike a hub id, a provider's id may have three segments and a colon. One bad segment among
    /// good ones is enough to reject it, as fal-ai/../../etc shows.
    /// </summary>
    [Theory]
    [InlineData("fal-ai/flux/dev", true)]
    [InlineData("owner/name:0123abc", true)]
    [InlineData("../..", false)]
    [InlineData("fal-ai/../../etc", false)]
    [InlineData("a/./b", false)]
    [InlineData("a//b", false)]
    [InlineData("a/b?x=1", false)]
    [InlineData("a/b#x", false)]
    public void AProviderModelIdHasNoEmptyOrDotOnlySegment(string id, bool valid) =>
        Assert.Equal(valid, ProviderModelId.IsValid(id));

    [Theory]
    [InlineData(Base + "/api/models?cursor=2", Base + "/", true)]
    [InlineData(Base + "/api/models?cursor=2", Base, true)]
    // Another path on the hub's own host.
    [InlineData(Base + "/api/spaces?cursor=2", Base, false)]
    [InlineData(Base + "/api/models/x?cursor=2", Base, false)]
    [InlineData(Base + "/other/api/models?cursor=2", Base, false)]
    // A host whose name only starts with the hub's.
    [InlineData("https://hub.example.evil.example/api/models?cursor=2", Base, false)]
    [InlineData("https://hub.examples/api/models?cursor=2", Base, false)]
    [InlineData("https://hub.example@evil.example/api/models?cursor=2", Base, false)]
    [InlineData("https://hub.example:8443/api/models?cursor=2", Base, false)]
    public void ANextPageIsFollowedOnlyAtTheListingsOwnAddress(string next, string webAddressBase, bool followed)
    {
        var link = NextPageLink.From($"<{next}>; rel=\"next\"", webAddressBase);

        // Just one of the two is set: a refused address is kept in RefusedAddress rather than
        // dropped, and Url is then null.
        Assert.Equal(followed ? next : null, link.Url);
        Assert.Equal(followed ? null : next, link.RefusedAddress);
    }

    [Fact]
    public void AListingIsReadToAHundredModelsAndAnAnswerOverOneMiBIsRefused()
    {
        // The 150 entries count from 0, so a last id of owner99/model99 means that the first
        // hundred were kept, in the order sent.
        var many = Listing(150, padding: 0);
        var answer = ListingAnswer.Read(many, "", Base);
        Assert.Equal("", answer.Problem);
        Assert.Equal(ListingAnswer.MaxShown, answer.Models.Count);
        Assert.Equal("owner99/model99", answer.Models[^1].Id);

        // Three models, padded past the bound: refused whole, not read.
        var big = Listing(3, padding: ListingAnswer.MaxAnswerBytes);
        var refused = ListingAnswer.Read(big, "", Base);
        Assert.Empty(refused.Models);
        Assert.Equal("The model listing is larger than 1024 KiB.", refused.Problem);

        // The text is ASCII, one byte a character, so taking off the unpadded length makes the
        // answer exactly MaxAnswerBytes long. That length is still read: the bound is inclusive.
        var justUnder = Listing(3, padding: ListingAnswer.MaxAnswerBytes - Listing(3, 0).Length);
        Assert.Equal(ListingAnswer.MaxAnswerBytes, justUnder.Length);
        Assert.Equal(3, ListingAnswer.Read(justUnder, "", Base).Models.Count);
    }

    /// <summary>
    /// The padding is spaces before the closing bracket, which JSON allows, so a padded listing can
    /// be refused only for its size.
    /// </summary>
    private static byte[] Listing(int count, int padding)
    {
        var json = new StringBuilder("[");
        for (var i = 0; i < count; i++)
            json.Append(i == 0 ? "" : ",").Append($"{{\"id\":\"owner{i}/model{i}\",\"likes\":{i},\"downloads\":{i}}}");
        return Encoding.UTF8.GetBytes(json.Append(new string(' ', padding)).Append(']').ToString());
    }
}
