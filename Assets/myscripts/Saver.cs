using Easel.Engine.Data.Nrbf;

namespace Easel.Assets;

public sealed class Saver : Behaviour
{
    private const string FILE_NAME = "playerInfo.dat";

    public bool visibility;
    public int Int;

    internal string FilePath => Path.Combine(World.Paths.PersistentDataFolder, FILE_NAME);

    public void Save() => _ = TrySave();

    public void Load() => TryLoad();

    // Written on a worker; the outcome comes back on the main thread, where the screen tells the
    // user how it went. False when the failure was logged.
    internal async Task<bool> TrySave()
    {
        var data = new PlayerData();
        data.visibility = visibility;
        data.Int = Int;
        try
        {
            await World.Files.Write(FilePath, data.ToNrbf(LibraryName));
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saving '{FILE_NAME}' failed: {error.Message}");
            return false;
        }
    }

    // Null when there is no file; false when the failure was logged.
    internal bool? TryLoad()
    {
        var path = FilePath;
        if (!File.Exists(path))
            return null;
        PlayerData data;
        try
        {
            data = PlayerData.FromNrbf(NrbfReader.ReadFile(path, nameof(PlayerData)));
        }
        catch (Exception error) when (error is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Loading '{FILE_NAME}' failed: {error.Message}");
            return false;
        }
        visibility = data.visibility;
        Int = data.Int;
        return true;
    }

    // Files name the library the record came from; the shipped setting names ours.
    internal string LibraryName =>
        World.Settings.ScriptLibrary is { Length: > 0 } name ? name : typeof(Saver).Assembly.GetName().Name!;
}

[Serializable]
internal sealed class PlayerData
{
    public int Int;
    public bool visibility;

    public byte[] ToNrbf(string libraryName) =>
        NrbfWriter.Write(libraryName, nameof(PlayerData), [NrbfMember.Int32(nameof(Int), Int), NrbfMember.Boolean(nameof(visibility), visibility)]);

    // Both members are read before anything is made, so a bad file changes nothing.
    public static PlayerData FromNrbf(NrbfObject record)
    {
        var number = record.Int32(nameof(Int));
        var flag = record.Boolean(nameof(visibility));
        return new PlayerData { Int = number, visibility = flag };
    }
}
