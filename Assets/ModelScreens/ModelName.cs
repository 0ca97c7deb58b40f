namespace Easel.Assets.ModelScreens;

// Owner and name of a hub model from a screen's path: "/models/owner/name" on the inference API,
// "/owner/name" (and maybe a query) on the web address.
public static class ModelName
{
    public static string Of(ModelEndpoint endpoint, string pathAndQuery)
    {
        var path = pathAndQuery.Split('?')[0];
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (endpoint == ModelEndpoint.InferenceApi && parts.Length > 0 && parts[0] == "models")
            parts = parts[1..];
        return string.Join('/', parts);
    }
}
