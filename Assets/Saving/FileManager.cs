namespace Easel.Assets.Saving;

// Shows a folder in the person's file manager, through the platform's URL opener.
public static class FileManager
{
    public static void ShowFolder(World world, string folder)
    {
        try
        {
            // An album nothing was saved to yet still opens.
            Directory.CreateDirectory(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The folder {folder} cannot be opened: {error.Message}");
            return;
        }
        world.Platform.Urls.Open(FileAddress.Of(folder));
    }
}
