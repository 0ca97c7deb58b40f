using System.Text.Json;

namespace Easel.LocalServices.ModelHub;

// The hub's JSON answers: its error shape and objects written member by member (no reflection).
internal static class HubJson
{
    public static Reply Error(int status, string message) =>
        Reply.Text(JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = message }), status, "application/json");

    public static Reply Object(Action<Utf8JsonWriter> members, int status = 200)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return Reply.Bytes(buffer.ToArray(), "application/json", status);
    }
}
