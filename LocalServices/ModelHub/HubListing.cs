using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Easel.LocalServices.ModelHub;

/// <summary>
/// The offline hub's public listing, <c>GET /api/models</c>: "search" (part of the id, any case),
/// "pipeline_tag" (only "text-to-image" lists anything), "sort" ("likes", "downloads" or
/// "lastModified", largest first), "limit" (1 to 100, default 20) and "inference_provider" (a
/// provider's name: only the models it serves live, so "hf-inference" gives those served now; "all":
/// those any provider serves live). With <c>expand[]=inferenceProviderMapping</c> each entry also
/// carries its providers. A page that is not the last names the next in a "Link" header with rel="next".
/// </summary>
internal static class HubListing
{
    public const string Path = "/api/models";
    private const int DefaultLimit = 20;
    private const int MaxLimit = 100;

    public static Reply Answer(HttpRequest request, string webAddressBase)
    {
        var query = request.Query;
        var search = query["search"].ToString();
        var models = HubCatalogue.Models.Where(model => model.Id.Contains(search, StringComparison.OrdinalIgnoreCase));
        if (query["pipeline_tag"].ToString() is { Length: > 0 } tag && tag != "text-to-image")
            models = [];
        if (query["inference_provider"].ToString() is { Length: > 0 } provider)
            models = models.Where(model => provider == "all" ? model.Providers.Any(mapping => mapping.Live) : model.IsLiveOn(provider));
        var sorted = (query["sort"].ToString() switch
        {
            "downloads" => models.OrderByDescending(model => model.Downloads),
            "lastModified" => models.OrderByDescending(model => model.LastModified),
            _ => models.OrderByDescending(model => model.Likes),
        }).ThenBy(model => model.Id, StringComparer.Ordinal).ToList();

        var limit = int.TryParse(query["limit"], NumberStyles.None, CultureInfo.InvariantCulture, out var asked) ? Math.Clamp(asked, 1, MaxLimit) : DefaultLimit;
        var offset = int.TryParse(query["cursor"], NumberStyles.None, CultureInfo.InvariantCulture, out var from) ? Math.Min(from, sorted.Count) : 0;
        var page = sorted.Skip(offset).Take(limit).ToList();
        var reply = Reply.Text(Json(page, HubModelJson.Expands(query, HubModelJson.MappingMember)), contentType: "application/json");
        if (offset + page.Count >= sorted.Count)
            return reply;
        var next = QueryString.Create(query.Where(pair => pair.Key != "cursor")
            .Append(new("cursor", (offset + page.Count).ToString(CultureInfo.InvariantCulture))));
        return reply.WithHeader("Link", $"<{webAddressBase}{Path}{next}>; rel=\"next\"");
    }

    private static string Json(List<HubModel> page, bool withMapping)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var model in page)
            {
                writer.WriteStartObject();
                HubModelJson.WriteListed(writer, model);
                if (withMapping)
                    HubModelJson.WriteMapping(writer, model);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
