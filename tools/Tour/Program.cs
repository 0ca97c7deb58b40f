using System.Globalization;
using Easel.Tour;

// Drives the real app from outside, through its window, and prints what it measured as "Tour:" lines.
//   Easel.Tour --app PROGRAM --scenes FOLDER [--wrap "COMMAND ARGS"] [--syncs TRACEFILE] [--size WxH]
//              (--rounds N | --screen NAME (--prompt TEXT | --prompt-file FILE) [--edits] [--stay SECONDS])
//              [-- APP OPTIONS]
// --rounds walks every screen N times; --screen generates once there and stays. --wrap starts the app
// under a command (strace), whose trace file --syncs names.
const string Usage = "Usage: Easel.Tour --app PROGRAM --scenes FOLDER [--wrap COMMAND] [--syncs FILE] [--size WxH] (--rounds N | --screen NAME (--prompt TEXT | --prompt-file FILE) [--edits] [--stay SECONDS]) [-- APP OPTIONS]";
var options = new Dictionary<string, string>(StringComparer.Ordinal);
var appArguments = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--")
    {
        appArguments.AddRange(args[(i + 1)..]);
        break;
    }
    if (args[i] == "--edits")
        options["--edits"] = "";
    else if (i + 1 < args.Length)
        options[args[i]] = args[++i];
    else
        return Fail($"{args[i]} needs a value.");
}
if (!options.TryGetValue("--app", out var program) || !options.TryGetValue("--scenes", out var scenes))
    return Fail("--app and --scenes are needed.");
var rounds = options.TryGetValue("--rounds", out var roundsText) ? int.Parse(roundsText, CultureInfo.InvariantCulture) : 0;
options.TryGetValue("--screen", out var screen);
if ((rounds > 0) == (screen is not null))
    return Fail("Give either --rounds or --screen.");

var work = Directory.CreateTempSubdirectory("easel-tour-");
try
{
    var wrapper = options.TryGetValue("--wrap", out var wrap) ? wrap.Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
    var launch = screen is null ? appArguments : ["--scene", screen, .. appArguments];
    using var app = new App(program, Path.Combine(work.FullName, "report.jsonl"), wrapper, launch);
    var hands = new Hands(app.WaitForWindow());
    var tally = new Tally();
    var syncs = new SyncWatch(options.GetValueOrDefault("--syncs"));
    if (options.TryGetValue("--size", out var size))
    {
        var (width, height) = (int.Parse(size.Split('x')[0], CultureInfo.InvariantCulture), int.Parse(size.Split('x')[1], CultureInfo.InvariantCulture));
        hands.ToCorner();
        hands.Resize(width, height);
        Thread.Sleep(500);
    }
    if (screen is null)
    {
        new Walk(app, hands, new ScreenMap(scenes), tally, syncs).Run(rounds, Console.Out);
    }
    else
    {
        var paste = options.TryGetValue("--prompt-file", out var file);
        var prompt = paste ? File.ReadAllText(file!) : options.GetValueOrDefault("--prompt") ?? "a lighthouse at dusk";
        var stay = TimeSpan.FromSeconds(double.Parse(options.GetValueOrDefault("--stay") ?? "5", CultureInfo.InvariantCulture));
        new PromptRun(app, hands, tally, syncs).Run(screen, prompt, paste, options.ContainsKey("--edits"), stay, Console.Out);
    }
    var exit = app.Stop();
    if (exit != 0)
        return Fail($"The app ended with exit code {exit}.");
    return 0;
}
catch (Exception error) when (error is TimeoutException or InvalidOperationException or IOException)
{
    return Fail(error.Message);
}
finally
{
    work.Delete(recursive: true);
}

static int Fail(string message)
{
    Console.Error.WriteLine($"Easel.Tour: {message}");
    Console.Error.WriteLine(Usage);
    return 1;
}
