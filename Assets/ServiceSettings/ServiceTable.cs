namespace Easel.Assets.ServiceSettings;

// What the Services page accepts as a base; its services and their settings are the settings table's.
public static class ServiceTable
{
    // A base is empty (the built-in stand-in) or an http or https address with a host and no name
    // or password, which would otherwise go with every address made from it.
    public static bool IsBase(string value) =>
        value.Length == 0 || (WebAddress.IsHttp(value, out var uri) && uri.UserInfo.Length == 0);
}
