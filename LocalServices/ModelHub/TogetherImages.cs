/*
 * Gives the picture in one of two ways, chosen by the response format. Base64 is drawn during the
 * request and stores nothing, while "url" adds a job to the router's shared list and hands out its
 * address, leaving the drawing to the first read of the job's picture. Both ways end in Data,
 * which writes the envelope they share.
 */
namespace Easel.LocalServices.ModelHub;

/// <summary>
/// together's image generations behind the router (see <see cref="ImageGenerations"/>; the steps are
/// "steps"): <c>{"id","model","object":"list","data":[{"index":0,"b64_json","type":null}]}</c> for the
/// "response_format" "base64" (the default), or "url" in place of "b64_json" for "url".
/// </summary>
internal static class TogetherImages
{
    private const string Provider = HubProvider.Together;

    public static Reply Answer(RouterCall call) => ImageGenerations.Answer(call, Provider, "steps", asked => Generated(call, asked));

    private static Reply Generated(RouterCall call, ImageGenerations.Request asked)
    {
        switch (asked.ResponseFormat)
        {
            case null or "base64":
                var picture = RouterPicture.Draw(Provider, asked.Model, asked.Task);
                // No job is stored on this path, so this fresh id is not one RouterJobs.Find can
                // look up.
                return Data(RouterJobs.NewId(), asked.ProviderId, "b64_json", Convert.ToBase64String(picture));
            case "url":
                var job = call.Jobs.Add(Provider, asked.ProviderId, asked.Model, asked.Task);
                // The job stays findable until eight later ones, from whichever provider, push it
                // out of call.Jobs.
                return Data(job.Id, asked.ProviderId, "url", call.FileUrl(job));
            default:
                return HubJson.Error(400, "\"response_format\" must be \"base64\" or \"url\".");
        }
    }

    private static Reply Data(string id, string providerId, string member, string value) => HubJson.Object(writer =>
    {
        writer.WriteString("id", id);
        writer.WriteString("model", providerId);
        writer.WriteString("object", "list");
        writer.WriteStartArray("data");
        writer.WriteStartObject();
        writer.WriteNumber("index", 0);
        writer.WriteString(member, value);
        writer.WriteNull("type");
        writer.WriteEndObject();
        writer.WriteEndArray();
    });
}
