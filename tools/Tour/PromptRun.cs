using System.Diagnostics;

namespace Easel.Tour;

/// <summary>
/// One model screen, as a person uses it: the prompt (typed, or pasted from a file through the
/// clipboard when it is too long to type), Enter for Generate, the wait for the picture; then, with
/// the caret still in the prompt, a few edits that leave it as it was (each filed as typing or
/// selecting), and the screen left alone with its prompt and picture for a while before the app is
/// asked to end. The frames of that stay are the last ones in the app's --frame-times file.
/// </summary>
internal sealed class PromptRun(App app, Hands hands, Tally tally, SyncWatch syncs)
{
    private static readonly (string Activity, Action<Hands> Act)[] Edits =
    [
        ("typing in the prompt", hands => hands.Type("x")),
        ("typing in the prompt", hands => hands.Key("BackSpace")),
        ("selecting in the prompt", hands => hands.Key("shift+Left")),
        ("selecting in the prompt", hands => hands.Key("ctrl+a")),
        ("selecting in the prompt", hands => hands.Key("End")),
        ("selecting in the prompt", hands => hands.Key("shift+Home")),
        ("selecting in the prompt", hands => hands.Key("End")),
    ];
    private const int EditRounds = 4;

    private readonly List<Record> seen = [];

    public void Run(string screen, string prompt, bool paste, bool edit, TimeSpan stay, TextWriter output)
    {
        tally.Activity = "the prompt";
        if (paste)
            Paste(prompt);
        else
            hands.Type(prompt);
        var clock = Stopwatch.StartNew();
        tally.Activity = "a picture lands";
        hands.Key("Return");
        int started = 0, ended = 0;
        app.Until(record =>
        {
            if (record is { Kind: "request" } && record.Text("screen") == screen)
            {
                if (record.Text("state") == "started")
                    started++;
                else if (record.Text("state") == "finished")
                    ended++;
                else
                    throw new InvalidOperationException($"The Generate on {screen} failed; see the app's report.");
            }
            return started > 0 && ended >= started;
        }, $"the picture on {screen}", See, App.Patience * 3);
        tally.Waited("Generate to picture", screen, clock.Elapsed.TotalMilliseconds);
        if (edit)
        {
            for (var i = 0; i < Edits.Length * EditRounds; i++)
            {
                var (activity, act) = Edits[i % Edits.Length];
                tally.Activity = activity;
                act(hands);
                Thread.Sleep(50);
                Drain();
            }
        }
        tally.Activity = "rest";
        Thread.Sleep(stay);
        Drain();
        tally.PrintWorst(output);
        var left = app.Take().Concat(seen).FirstOrDefault(record => record.Kind == "scene" && record.Text("name") != screen);
        output.WriteLine(left is null ? $"Tour: stayed on {screen} with its prompt and picture" : $"Tour: left {screen} for {left.Text("name")}");
    }

    private void See(Record record)
    {
        seen.Add(record);
        tally.See(record);
    }

    private void Drain()
    {
        foreach (var record in app.Take())
            See(record);
        var (count, onWindow) = syncs.Take(app.Pid);
        tally.Synced(count, onWindow);
    }

    // Through the clipboard, as a person brings in a text too long to type: xclip owns it until ended.
    private void Paste(string text)
    {
        using var clip = Process.Start(new ProcessStartInfo("xclip", ["-quiet", "-selection", "clipboard", "-i"])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("xclip did not start.");
        clip.StandardInput.Write(text);
        clip.StandardInput.Close();
        Thread.Sleep(300);
        hands.Key("ctrl+v");
        // The window reads the clipboard in its own time; the paste is in once a tick takes the text.
        Thread.Sleep(3000);
        Drain();
        clip.Kill();
        clip.WaitForExit();
    }
}
