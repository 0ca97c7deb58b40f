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

    /// <summary>
    /// Reads the app's icons, on any thread and before the window is made too (they are images, not
    /// textures); a missing or unreadable file is left out.
    /// </summary>
    public static Image[] ReadIcons()
    {
        var images = new Image[IconFiles.Length];
        var count = 0;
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
            images[count++] = image;
        }
        return images[..count];
    }

    /// <summary>Gives the open window <paramref name="icons"/> and lets them go; none leaves the desktop's default.</summary>
    public static unsafe void ShowIcon(Image[] icons)
    {
        if (icons.Length == 0)
            return;
        fixed (Image* first = icons)
            Raylib.SetWindowIcons(first, icons.Length);
        foreach (var image in icons)
            Raylib.UnloadImage(image);
    }

    /// <summary>"Easel" on the main menu (whose title is the app's name), else "Easel — " and the screen's title.</summary>
    public static string TitleOf(World world)
    {
        var text = world.Status.Title ?? "";
        var firstLine = text.Split('\n', 2)[0].Trim();
        return firstLine.Length == 0 || firstLine == AppName ? AppName : $"{AppName} — {firstLine}";
    }
}
