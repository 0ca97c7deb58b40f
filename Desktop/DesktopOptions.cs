/*
 * Turns the command line into an immutable record of settings, along with the help text and the
 * version string. Parse walks the arguments once from left to right, copying the record with one
 * change per option, and reports the first problem through its out parameter. It returns a record
 * even when there is a problem, so the problem has to be checked before the settings are relied
 * on. The frame to quit after is worked out on reading, from the frame count and the screenshot
 * file together.
 */
using System.Globalization;
using System.Reflection;

namespace Easel.Desktop;

/// <summary>The command line: what a person and a test both pass.</summary>
internal sealed record DesktopOptions
{
    // The README's options table, in plain text.
    public const string Usage =
        "Usage: easel [OPTION]... [PICTURE.png]\n" +
        "       easel queue add --model OWNER/NAME (--prompt TEXT | --prompts FILE) [--count N] [OPTION]...\n" +
        "       easel queue run\n" +
        "\n" +
        "  PICTURE.png            open the screen of the picture's model with the settings in its notes\n" +
        "  --scene NAME           open at that scene (default: the main scene, the first of\n" +
        "                         Assets/Scenes/build.json)\n" +
        "  --screenshot FILE.png  write a PNG of frame N (see --frames, default 10) and quit\n" +
        "  --frames N             quit after frame N\n" +
        "  --uncapped             no frame cap, every frame drawn (for measuring)\n" +
        "  --frame-times FILE     write each frame's time in milliseconds, one a line, when quitting\n" +
        "  --report FILE          write what happens (scenes, log lines, notices, requests, saved pictures,\n" +
        "                         slow ticks, full collections) to FILE as JSON lines, one object a line,\n" +
        "                         for a program to follow\n" +
        "  --help                 print these options and quit\n" +
        "  --version              print the version and quit\n";

    /// <summary>The version the build files give, without any build metadata.</summary>
    public static string Version { get; } =
        (typeof(DesktopOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0")
        .Split('+')[0];

    /// <summary>
    /// Can be true together with a problem, since parsing goes on after an error: "--bogus --help"
    /// gives both.
    /// </summary>
    public bool Help { get; init; }

    public bool ShowVersion { get; init; }

    public string? Scene { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>
    /// At least 1, or null when not given or refused. LastFrame prefers it to the screenshot's
    /// default: "--screenshot a.png --frames 3" quits after frame 3, without "--frames" after frame
    /// 10.
    /// </summary>
    public int? Frames { get; init; }

    public bool Uncapped { get; init; }

    public string? FrameTimesFile { get; init; }

    public string? ReportFile { get; init; }

    /// <summary>A picture named on the command line, to open with its settings.</summary>
    public string? OpenFile { get; init; }

    /// <summary>The frame after which the app quits by itself, if any.</summary>
    public int? LastFrame => Frames ?? (ScreenshotFile is null ? null : 10);

    /// <summary>Reads the arguments; a problem comes back as a message for the user.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Takes the next argument as the option's value and moves the loop's own index past
            // it, so call it once per option. An argument starting with "--" is left to be read as
            // an option: "--scene --uncapped" gives null here and still sets Uncapped. A single
            // dash does count as a value, so "--frames -5" reaches the number check.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            switch (name)
            {
                case "--scene":
                    options = options with { Scene = Value() ?? Missing(name, "a scene name", ref problem) };
                    break;
                case "--screenshot":
                    var file = Value() ?? Missing(name, "a file name", ref problem);
                    // A missing name has already been reported, so only a given one is checked. A
                    // name with another ending is still stored, next to the problem.
                    if (file is not null && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        problem ??= $"--screenshot writes PNG files; '{file}' does not end in .png.";
                    options = options with { ScreenshotFile = file };
                    break;
                case "--frames":
                    var text = Value();
                    // NumberStyles.None admits digits only, so signs, spaces and separators fail,
                    // as do null and numbers too large for an int.
                    if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
                        options = options with { Frames = frames };
                    else
                        problem ??= $"--frames takes a whole number of at least 1, not '{text}'.";
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--frame-times":
                    options = options with { FrameTimesFile = Value() ?? Missing(name, "a file name", ref problem) };
                    break;
                case "--report":
                    options = options with { ReportFile = Value() ?? Missing(name, "a file name", ref problem) };
                    break;
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--version":
                    options = options with { ShowVersion = true };
                    break;
                // Must stay below the named options. A second picture fails the guard and falls to
                // the default case, whereas a repeated option simply replaces its earlier value.
                case var picture when !picture.StartsWith('-') && options.OpenFile is null:
                    options = options with { OpenFile = picture };
                    break;
                default:
                    problem ??= name.StartsWith('-') ? $"Unknown option '{name}'." : $"Only one picture can be opened at a time; '{name}' is one too many.";
                    break;
            }
        }
        return options;
    }

    /// <summary>
    /// Returns null so that it can stand after ?? in an assignment. The problem is passed by ref
    /// because a local function such as Value cannot capture an out parameter.
    /// </summary>
    private static string? Missing(string option, string what, ref string? problem)
    {
        // Keeps an earlier problem, so the user hears of the leftmost mistake.
        problem ??= $"{option} needs {what}.";
        return null;
    }
}
