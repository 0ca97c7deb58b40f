using Easel.Assets.Shell;

namespace Easel.Assets.Chat;

/// <summary>
/// The assistant chat as a conversation: the person's lines and the assistant's answers, wrapped,
/// newest at the bottom, the wheel scrolling back. The screen's own <see cref="ChatGPTScript"/> greets
/// once as it always did; Ask (the screen's main action, so also Enter in the message field) sends the typed message through a fresh
/// one, since each sends only once in its life. A cancelled wait (the busy card's Cancel, or Escape)
/// says so in a line and the next message goes as usual. Only the last turns are kept and a long answer is cut,
/// so the screen's text stays bounded however long the talk.
/// </summary>
public sealed class ChatConversation : Behaviour
{
    public const int MaxEntries = 40;
    public const int MaxAnswerChars = 4000;
    public const int MaxMessageChars = 2000;
    public const int LinesShown = 15;
    public const int LineLength = 50;

    public Label shown = null!;
    public TextField message = null!;
    public ChatGPTScript opening = null!;

    private readonly List<string> entries = [];
    private List<string> lines = [];
    private SceneObject? asker;
    private bool waiting;
    private int scrolledBack;
    private int asked;

    /// <summary>What the conversation holds, oldest first: "You: …", "Assistant: …" or a plain line for an error.</summary>
    public IReadOnlyList<string> Entries => entries;

    /// <summary>True while an answer is awaited.</summary>
    public bool Waiting => waiting;

    protected override void OnCreated()
    {
        if (Exists(opening))
            Listen(opening);
    }

    protected override void OnSetUp()
    {
        if (Exists(opening))
            Begin(opening.Prompt);
    }

    protected override void OnFrame()
    {
        if (World.Input.Wheel != 0)
            Scroll(World.Input.Wheel > 0 ? 1 : -1);
    }

    /// <summary>Sends the typed message as a new exchange; nothing while an answer is awaited or the field is empty.</summary>
    public void Ask()
    {
        if (waiting || !Exists(message) || message.Text.Trim() is not { Length: > 0 } text)
            return;
        if (text.Length > MaxMessageChars)
            text = text[..MaxMessageChars];
        message.Text = "";
        if (asker is not null)
            Destroy(asker);
        asker = World.CreateObject($"Asker{++asked}");
        var script = asker.Add<ChatGPTScript>();
        script.AskFirst(text);
        Listen(script);
        Begin(text);
    }

    private void Listen(ChatGPTScript script)
    {
        script.Answered = answer => Hear("Assistant: " + Cut(answer));
        script.Failed = reason => Hear("The assistant did not answer: " + reason);
        // A cancelled wait leaves the conversation ready for the next message.
        script.Cancelled = () => Hear("The answer was cancelled.");
    }

    private void Begin(string prompt)
    {
        waiting = true;
        Add("You: " + prompt);
    }

    private void Hear(string entry)
    {
        if (IsDestroyed)
            return;
        waiting = false;
        Add(entry);
    }

    private void Add(string entry)
    {
        // What the service sent back may echo a key; the screen masks it as the log does.
        entries.Add(Log.Masked(entry));
        if (entries.Count > MaxEntries)
            entries.RemoveRange(0, entries.Count - MaxEntries);
        // A blank line between entries, none after the last.
        lines = [.. entries.SelectMany(e => WrappedText.Lines(e, LineLength).Append("")).SkipLast(1)];
        scrolledBack = 0;
        Show();
    }

    private void Scroll(int linesBack)
    {
        var back = Math.Clamp(scrolledBack + linesBack, 0, Math.Max(0, lines.Count - LinesShown));
        if (back == scrolledBack)
            return;
        scrolledBack = back;
        Show();
    }

    private void Show()
    {
        if (!Exists(shown))
            return;
        var end = lines.Count - scrolledBack;
        var start = Math.Max(0, end - LinesShown);
        var view = lines.GetRange(start, end - start);
        if (waiting && scrolledBack == 0)
            view = [.. view.Skip(view.Count >= LinesShown ? 1 : 0), "The assistant is writing…"];
        // The label centres its text: blank lines above keep the newest line at the bottom.
        shown.Text = string.Join("\n", Enumerable.Repeat("", LinesShown - view.Count).Concat(view));
    }

    private static string Cut(string answer) => answer.Length <= MaxAnswerChars ? answer : answer[..MaxAnswerChars] + "…";
}
