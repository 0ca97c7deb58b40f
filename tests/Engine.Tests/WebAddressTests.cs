using Easel.Engine.Net;

namespace Easel.Engine.Tests;

// One check says whether text is an http or https address; a request is stricter, reading the scheme
// from the text as given.
public class WebAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080/x", true, true)]
    [InlineData("HTTPS://Example.com", true, true)]
    [InlineData("https://user:pass@example.com/", true, true)]
    [InlineData("http://[::1]/", true, true)]
    // Uri drops the white space around an address; a request does not.
    [InlineData(" http://example.com/a.png ", true, false)]
    [InlineData("ftp://example.com/", false, false)]
    [InlineData("file:///tmp", false, false)]
    [InlineData("/models/x", false, false)]
    [InlineData("http:x", false, false)]
    [InlineData("http:///x", false, false)]
    [InlineData("market://details?id=x", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void AnAddressIsHttpWhenAbsoluteWithAnHttpOrHttpsSchemeAndAHost(string? text, bool isHttp, bool mayBeRequested)
    {
        Assert.Equal(isHttp, WebAddress.IsHttp(text, out var uri));
        Assert.Equal(isHttp, uri is not null && WebAddress.IsHttp(uri));
        Assert.Equal(mayBeRequested, text is not null && WebAddress.Problem(text) is null);
    }
}
