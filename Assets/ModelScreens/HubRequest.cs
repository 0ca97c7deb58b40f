using System.Globalization;
using System.Text;

namespace Easel.Assets.ModelScreens;

// The request a model screen sends: the form field "inputs" when no option is set (what every
// screen has always sent), else the hub's text-to-image task form in JSON. Either way with the token.
public static class HubRequest
{
    public static WebRequest Build(Web web, string url, string token, string prompt, GenerationOptions options, bool waitForModel = false)
    {
        WebRequest request;
        if (options.IsEmpty)
            request = web.PostForm(url, new Dictionary<string, string> { ["inputs"] = prompt });
        else
        {
            request = web.Create("POST", url);
            request.UploadBody = TaskBody(prompt, options);
            request.SetHeader("Content-Type", "application/json");
        }
        request.SetHeader("Authorization", "Bearer " + token);
        // Asks the hub to hold the answer until the model has loaded, rather than answer 503 again.
        if (waitForModel)
            request.SetHeader("x-wait-for-model", "true");
        return request;
    }

    /// <summary><c>{"inputs": PROMPT, "parameters": {...}}</c> holding only the options that are set, compact, UTF-8.</summary>
    public static byte[] TaskBody(string prompt, GenerationOptions options)
    {
        var parameters = new List<string>();
        if (options.NegativePrompt.Length > 0)
            parameters.Add($"\"negative_prompt\":\"{JsonString.Escape(options.NegativePrompt)}\"");
        if (options.Width is { } width)
            parameters.Add($"\"width\":{width.ToString(CultureInfo.InvariantCulture)}");
        if (options.Height is { } height)
            parameters.Add($"\"height\":{height.ToString(CultureInfo.InvariantCulture)}");
        if (options.Steps is { } steps)
            parameters.Add($"\"num_inference_steps\":{steps.ToString(CultureInfo.InvariantCulture)}");
        if (options.Guidance is { } guidance)
            parameters.Add($"\"guidance_scale\":{guidance.ToString("R", CultureInfo.InvariantCulture)}");
        if (options.Seed is { } seed)
            parameters.Add($"\"seed\":{seed.ToString(CultureInfo.InvariantCulture)}");
        return Encoding.UTF8.GetBytes($"{{\"inputs\":\"{JsonString.Escape(prompt)}\",\"parameters\":{{{string.Join(',', parameters)}}}}}");
    }
}
