using Easel.Engine.Settings;

namespace Easel.Engine.Settings;

/// <summary>
/// Where the app keeps its files: the persistent data folder (<c>$XDG_DATA_HOME/easel</c>, else
/// <c>~/.local/share/easel</c>, made on first use) and the process's current directory.
/// </summary>
public sealed class AppPaths(EnvironmentVariables environment)
{
    private readonly string dataFolder = Path.Combine(environment.XdgFolder("XDG_DATA_HOME", Path.Combine(".local", "share")), "easel");

    /// <summary>The persistent data folder; created when first asked for.</summary>
    public string PersistentDataFolder
    {
        get
        {
            Directory.CreateDirectory(dataFolder);
            return dataFolder;
        }
    }

    /// <summary>The path of the file <paramref name="name"/> in the persistent data folder, which is not made here.</summary>
    public string PersistentDataFile(string name) => Path.Combine(dataFolder, name);

    /// <summary>The user's settings file (see <see cref="SettingsLoader.UserFile"/>).</summary>
    public string UserSettingsFile => SettingsLoader.UserFile(environment);

    /// <summary>The process's current directory.</summary>
    public static string CurrentDirectory => Environment.CurrentDirectory;
}
