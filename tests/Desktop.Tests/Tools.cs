namespace Easel.Desktop.Tests;

/// <summary>What the machine offers for window tests.</summary>
internal static class Tools
{
    /// <summary>The display in DISPLAY when one is set and answers; else the tests bring their own.</summary>
    public static string? ExistingDisplay { get; } =
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display && X11.CanOpen(display) ? display : null;

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? MissingReason()
    {
        if (!OperatingSystem.IsLinux())
            return "the window tests drive an X11 window and run on Linux only";
        if (ExistingDisplay is null && !OnPath("Xvfb"))
            return "there is no X display (DISPLAY is unset or does not answer) and Xvfb is not installed (apt-get install xvfb)";
        if (!OnPath("xdotool"))
            return "xdotool is not installed (apt-get install xdotool)";
        return null;
    }

    /// <summary>Why a window test that also runs <paramref name="program"/> cannot run here, or null when it can.</summary>
    public static string? MissingProgramReason(string? program) =>
        program is not null && !OnPath(program) ? $"No window test: {program} is not installed." : null;

    /// <summary>Why window tests that start an X server with a screen of their own cannot run here, or null when they can.</summary>
    public static string? MissingOwnScreenReason()
    {
        if (MissingReason() is { } reason)
            return reason;
        return OnPath("Xvfb") ? null : "Xvfb is not installed (apt-get install xvfb)";
    }
}

/// <summary>A test that needs a real window: skipped, with the reason, when neither a display nor Xvfb (or xdotool) is there.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Tools.MissingReason() is { } reason)
            Skip = $"No window test: {reason}.";
    }

    /// <summary>One more program the test runs (from x11-utils, say); skipped, with the reason, without it.</summary>
    public string? Needs
    {
        get;
        set
        {
            field = value;
            Skip ??= Tools.MissingProgramReason(value);
        }
    }
}

/// <summary>A window test that also reads or fills the X clipboard: skipped, with the reason, without xclip.</summary>
public sealed class ClipboardWindowFactAttribute : FactAttribute
{
    public ClipboardWindowFactAttribute()
    {
        if ((Tools.MissingReason() ?? (Tools.OnPath("xclip") ? null : "xclip is not installed (apt-get install xclip)")) is { } reason)
            Skip = $"No window test: {reason}.";
    }
}

/// <summary>A table of window tests: skipped, with the reason, as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Tools.MissingReason() is { } reason)
            Skip = $"No window test: {reason}.";
    }

    /// <summary>One more program the test runs (from x11-utils, say); skipped, with the reason, without it.</summary>
    public string? Needs
    {
        get;
        set
        {
            field = value;
            Skip ??= Tools.MissingProgramReason(value);
        }
    }
}

/// <summary>A window test on an X server of its own, with a screen of the size it states: skipped, with the reason, without Xvfb or xdotool.</summary>
public sealed class OwnScreenFactAttribute : FactAttribute
{
    public OwnScreenFactAttribute()
    {
        if (Tools.MissingOwnScreenReason() is { } reason)
            Skip = $"No window test on a screen of its own: {reason}.";
    }
}

/// <summary>A table of window tests on X servers of their own: skipped, with the reason, as <see cref="OwnScreenFactAttribute"/> is.</summary>
public sealed class OwnScreenTheoryAttribute : TheoryAttribute
{
    public OwnScreenTheoryAttribute()
    {
        if (Tools.MissingOwnScreenReason() is { } reason)
            Skip = $"No window test on a screen of its own: {reason}.";
    }
}
