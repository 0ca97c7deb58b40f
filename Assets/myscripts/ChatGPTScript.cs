using System.Text;

namespace Easel.Assets;

public sealed class ChatGPTScript : Behaviour
{
    // The secret key comes from the settings, never from scene data, where anyone holding the
    // app's files could read it.
    private string apiKey;
    private string API_URL;
    private const string MODEL_ID = "gpt-3.5-turbo";
    private WebRequest? webRequest;
    private string currentPrompt;

    private const string BODY_HEAD = "{\"model\": \"" + MODEL_ID + "\", \"messages\": [{\"role\": \"system\", \"content\": \"You are a helpful assistant.\"}, {\"role\": \"user\", \"content\": \"";
    private const string BODY_TAIL = "\"}]}";

    public ChatGPTScript()
    {
        apiKey = "";
        API_URL = "";
        currentPrompt = "Hello!";
    }

    protected override void OnCreated()
    {
        apiKey = World.Settings.ChatKey;
        API_URL = World.Settings.ChatBase.TrimEnd('/') + "/v1/chat/completions";
    }

    /// <summary>Hears the answer's text, when a conversation shows this exchange.</summary>
    internal Action<string>? Answered { get; set; }

    /// <summary>Hears why no answer came (the answer was turned away or could not be read).</summary>
    internal Action<string>? Failed { get; set; }

    /// <summary>Hears that the wait was given up while the request still went on (a person's Cancel).</summary>
    internal Action? Cancelled { get; set; }

    /// <summary>What this component sends, or sent while no answer came.</summary>
    internal string Prompt => currentPrompt;

    /// <summary>Sets what this component sends at set-up in place of the greeting; before its first frame only.</summary>
    internal void AskFirst(string prompt) => currentPrompt = prompt;

    protected override void OnSetUp() => StartSteps(GenerateResponse(currentPrompt));

    private void ProcessResponse(string response)
    {
        Log.Info("Generated Response: ", response);
        currentPrompt = "";
        Answered?.Invoke(response);
    }

    private IEnumerator<StepWait?> GenerateResponse(string prompt)
    {
        var heard = false;
        try
        {
            foreach (var wait in Exchange(prompt))
                yield return wait;
            heard = true;
        }
        finally
        {
            // An answer that cannot be read throws on to the log; the conversation still hears of it.
            if (!heard && webRequest is { IsDone: true })
                Failed?.Invoke("The answer could not be read.");
            else if (!heard && webRequest is { IsDone: false })
                Cancelled?.Invoke();
        }
    }

    private IEnumerable<StepWait?> Exchange(string prompt)
    {
        // An empty form: a POST with no body, whose body is then the raw JSON below. The request
        // collects the whole answer, so it needs no download buffer of its own.
        webRequest = World.Web.PostForm(API_URL, []);
        webRequest.SetHeader("Content-Type", "application/json");
        webRequest.SetHeader("Authorization", "Bearer " + apiKey);
        var body = BODY_HEAD + JsonString.Escape(prompt) + BODY_TAIL;
        webRequest.UploadBody = Encoding.UTF8.GetBytes(body);
        yield return webRequest.Send();

        if (webRequest.Result is WebResult.ConnectionError or WebResult.ProtocolError)
        {
            Log.Error(webRequest.Error, webRequest.Failure!);
            Failed?.Invoke(webRequest.Error);
            yield break;
        }
        // A long answer is read away from the main thread, straight from its bytes; its frames go on.
        var answerBytes = webRequest.ResponseBytes;
        var reading = World.Web.ReadAway(() => Json.Read<ResponseData>(answerBytes));
        yield return StepWait.For(reading);
        var answer = reading.GetAwaiter().GetResult();
        if (answer.choices is not [var first, ..])
            throw new FormatException("The answer has no choices.");
        if (first.message is null)
            throw new FormatException("The answer's first choice has no message.");
        ProcessResponse(first.message.content);
    }

    public class ResponseData
    {
        public ChoiceData[] choices = [];
    }

    public class ChoiceData
    {
        public MessageData message = new();
    }

    public class MessageData
    {
        public string role = "";
        public string content = "";
    }
}
