using System.Globalization;
using System.Text.Json;

namespace Easel.LocalServices.ModelHub;

// The members the hub writes about a model, shared by its listing and its model page.
internal static class HubModelJson
{
    public const string MappingMember = "inferenceProviderMapping";

    /// <summary>The members of a listing entry: id, likes, downloads, pipeline tag and latest change.</summary>
    public static void WriteListed(Utf8JsonWriter writer, HubModel model)
    {
        writer.WriteString("id", model.Id);
        writer.WriteNumber("likes", model.Likes);
        writer.WriteNumber("downloads", model.Downloads);
        writer.WriteString("pipeline_tag", "text-to-image");
        writer.WriteString("lastModified", model.LastModified.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
    }

    /// <summary>The mapping member: each provider that serves the model, in the catalogue's order.</summary>
    public static void WriteMapping(Utf8JsonWriter writer, HubModel model)
    {
        writer.WriteStartArray(MappingMember);
        foreach (var mapping in model.Providers)
        {
            writer.WriteStartObject();
            writer.WriteString("provider", mapping.Provider);
            writer.WriteString("providerId", mapping.ProviderId);
            writer.WriteString("status", mapping.Status);
            writer.WriteString("task", "text-to-image");
            writer.WriteString("hfModelId", model.Id);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    /// <summary>Whether the query's "expand[]" values (raw or percent-encoded) ask for <paramref name="member"/>.</summary>
    public static bool Expands(Microsoft.AspNetCore.Http.IQueryCollection query, string member) =>
        query["expand[]"].Contains(member, StringComparer.Ordinal);
}
