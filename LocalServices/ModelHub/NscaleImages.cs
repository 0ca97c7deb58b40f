namespace Easel.LocalServices.ModelHub;

/// <summary>
/// nscale's image generations behind the router (see <see cref="ImageGenerations"/>): for the
/// "response_format" "b64_json" (the default and the only one), <c>{"created","data":[{"b64_json"}]}</c>.
/// </summary>
internal static class NscaleImages
{
    private const string Provider = HubProvider.Nscale;

    public static Reply Answer(RouterCall call) => ImageGenerations.Answer(call, Provider, "num_inference_steps", asked =>
        asked.ResponseFormat is null or "b64_json"
            ? HubJson.Object(writer =>
            {
                writer.WriteNumber("created", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
                writer.WriteStartArray("data");
                writer.WriteStartObject();
                writer.WriteBase64String("b64_json", RouterPicture.Draw(Provider, asked.Model, asked.Task));
                writer.WriteEndObject();
                writer.WriteEndArray();
            })
            : HubJson.Error(400, "\"response_format\" must be \"b64_json\"."));
}
