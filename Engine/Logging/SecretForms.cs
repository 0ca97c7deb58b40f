using System.Text.Json;
using Easel.Engine.Data;
using Easel.Engine.Net;

namespace Easel.Engine.Logging;

// The shapes a secret takes on its way out and back: as typed, inside a JSON string (minimal and
// the serializer's default escaping) and in a form or an address (our encoding and the platform's).
internal static class SecretForms
{
    public static IEnumerable<string> Of(string secret) =>
        new[]
        {
            secret,
            JsonString.Escape(secret),
            JsonEncodedText.Encode(secret).ToString(),
            FormEncoding.Encode(secret),
            Uri.EscapeDataString(secret),
            System.Net.WebUtility.UrlEncode(secret),
        }.Distinct(StringComparer.Ordinal);
}
