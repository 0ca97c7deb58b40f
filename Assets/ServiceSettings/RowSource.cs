using Easel.Engine.Settings;

namespace Easel.Assets.ServiceSettings;

/// <summary>
/// Where a row of the Services page gets its value in force, in the page's words: the environment
/// (read-only there), the person's settings file, the file shipped beside the app, a built-in
/// stand-in (at its loopback address), or nothing.
/// </summary>
internal sealed record RowSource(SettingOrigin Origin, string Variable = "", bool InUserFile = false, string StandInAt = "")
{
    // Beyond this a file's path would wrap past the line under the field.
    private const int LongestPath = 60;

    public bool IsEnvironment => Variable.Length > 0;

    /// <summary>
    /// The source of a row: an environment variable wins over everything, then the user's file as the
    /// page read it (fresher than the settings loaded at start), then a stand-in: <paramref name="standInAt"/>
    /// is the address of the stand-in that the row's value goes to, empty when none does.
    /// <paramref name="givenEmpty"/> says the person's own value (environment or files) is empty.
    /// </summary>
    public static RowSource Of(SettingSource source, bool inUserFile, bool givenEmpty, string standInAt)
    {
        if (source.Variable.Length > 0)
            return new RowSource(SettingOrigin.Environment, source.Variable, inUserFile, givenEmpty ? standInAt : "");
        if (inUserFile)
            return new RowSource(SettingOrigin.File, InUserFile: true);
        return standInAt.Length > 0 ? new RowSource(SettingOrigin.StandIn, StandInAt: standInAt) : new RowSource(source.Origin == SettingOrigin.StandIn ? SettingOrigin.Unset : source.Origin);
    }

    /// <summary>The line under a row's field: where its value comes from and, where it cannot be changed here, what to change instead.</summary>
    public string Words(Setting setting, string userFile, bool removing)
    {
        if (IsEnvironment)
        {
            if (StandInAt.Length > 0)
                return $"{Variable} in the environment leaves it empty, so the built-in stand-in at {StandInAt} answers; read-only here.";
            var over = setting.IsSecret && InUserFile ? ", over your settings file's key" : "";
            var restart = over.Length > 0 ? "" : ", then restart Easel";
            return $"Set by {Variable} in the environment{over}; read-only here: change or unset it{restart}.";
        }
        if (removing)
            return "Removed from your settings file when you tap Save.";
        return Origin switch
        {
            SettingOrigin.File when InUserFile => userFile.Length <= LongestPath ? $"From your settings file, {userFile}." : "From your settings file.",
            SettingOrigin.File => "From the settings file shipped beside the app (appsettings.json).",
            SettingOrigin.StandIn when setting.IsSecret => $"The built-in stand-in's own key for this run, sent only to it at {StandInAt}.",
            SettingOrigin.StandIn => $"Empty: the built-in stand-in on this computer answers, at {StandInAt}.",
            _ when setting.IsSecret => "Not set: type the key the service gave you.",
            _ => "Empty, and no stand-in runs for it: type an address, or start Easel again for the built-in stand-in.",
        };
    }

    /// <summary>Where a key's caption says it stands.</summary>
    public string KeyState(bool removing) =>
        removing ? "removed on Save"
        : IsEnvironment ? "set in the environment"
        : Origin switch
        {
            SettingOrigin.File => "set",
            SettingOrigin.StandIn => "built-in stand-in",
            _ => "not set",
        };
}
