namespace Easel.Assets.ServiceSettings;

// What the Services page accepts as a base; its services and their settings are the settings table's.
public static class ServiceTable
{
    // A base is empty (the built-in stand-in) or an absolute http or https address with a host.
    public static bool IsBase(string value) =>
        value.Length == 0
        || (Uri.TryCreate(value, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0
            && uri.UserInfo.Length == 0);
}
