namespace Easel.Assets;

/// <summary>Marks the app's script library, so that hosts and tests can name its assembly.</summary>
public static class AssetsLibrary
{
    /// <summary>The assembly that holds the app's components.</summary>
    public static System.Reflection.Assembly Assembly => typeof(AssetsLibrary).Assembly;

    /// <summary>The folder the scene files are copied to beside the app.</summary>
    public static string ScenesFolder => Path.Combine(AppContext.BaseDirectory, "Scenes");
}
