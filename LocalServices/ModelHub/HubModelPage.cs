using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices.ModelHub;

/// <summary>
/// The offline hub's page of one model, <c>GET /api/models/{owner}/{name}</c>, open to anyone: "_id"
/// (24 hex digits made from the id) and "id", then with <c>expand[]=inferenceProviderMapping</c>
/// its providers (see <see cref="HubModelJson.WriteMapping"/>); without any "expand[]" it gives the
/// listing's members instead. An unknown model is a 404 "Repository not found".
/// </summary>
internal static class HubModelPage
{
    public const string Prefix = HubListing.Path + "/";

    /// <summary>The model id a page path names ("owner/name"), or null when it names none.</summary>
    public static string? ModelOf(string path) =>
        path.StartsWith(Prefix, StringComparison.Ordinal) && path[Prefix.Length..].Split('/') is [{ Length: > 0 } owner, { Length: > 0 } name]
            ? $"{owner}/{name}"
            : null;

    public static Reply Answer(HttpRequest request, string id)
    {
        if (HubCatalogue.Find(id) is not { } model)
            return HubJson.Error(404, "Repository not found");
        var query = request.Query;
        var expanded = query.ContainsKey("expand[]");
        return HubJson.Object(writer =>
        {
            writer.WriteString("_id", StableHex.Of(model.Id, 24));
            if (!expanded)
            {
                HubModelJson.WriteListed(writer, model);
                return;
            }
            writer.WriteString("id", model.Id);
            if (HubModelJson.Expands(query, HubModelJson.MappingMember))
                HubModelJson.WriteMapping(writer, model);
        });
    }
}
