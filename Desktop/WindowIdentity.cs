using Easel.Engine.Core;
using Easel.Engine.Ui;
using Raylib_cs;

namespace Easel.Desktop;

/// <summary>
/// How the window names itself to the desktop: its icon, and a title that says which screen is on
/// show. The X class comes from the title the window opens with ("Easel"), which is why that first
/// title never changes; the launcher entry's StartupWMClass matches it.
/// </summary>
internal static class WindowIdentity
{
    public const string AppName = "Easel";

    // The sizes a panel or switcher picks from; the larger sizes would only cost start-up time.
    private static readonly string[] IconFiles = ["icons/easel-48.png", "icons/easel-128.png"];

    /// <summary>Gives the open window the app's icon; a missing icon file leaves the desktop's default.</summary>
    public static unsafe void ShowIcon()
    {
        var images = new List<Image>();
        foreach (var name in IconFiles)
        {
            var file = Path.Combine(AppContext.BaseDirectory, name);
            if (!File.Exists(file))
                continue;
            var image = Raylib.LoadImage(file);
            if (image.Width == 0)
                continue;
            // The window system takes RGBA only.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0)
            return;
        var array = images.ToArray();
        fixed (Image* first = array)
            Raylib.SetWindowIcons(first, array.Length);
        foreach (var image in array)
            Raylib.UnloadImage(image);
    }

    /// <summary>"Easel" on the main menu (whose title is the app's name), else "Easel — " and the screen's title.</summary>
    public static string TitleOf(World world)
    {
        var text = world.Scenes.Find("Title")?.Get<Label>()?.Text ?? "";
        var firstLine = text.Split('\n', 2)[0].Trim();
        return firstLine.Length == 0 || firstLine == AppName ? AppName : $"{AppName} — {firstLine}";
    }
}
