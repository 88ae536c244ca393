using Gloop.Engine.Diagnostics;
using Raylib_cs;

namespace Gloop.Backend;

/// <summary>
/// Gives the window the game's icon in a few sizes (the desktop picks the one that fits its
/// title bar and task switcher). macOS takes the icon from the app bundle instead and ignores
/// this. A missing icon file leaves the window with the desktop's default icon.
/// </summary>
internal static unsafe class WindowIcon
{
    /// <summary>The sizes handed to the window, in pixels.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    public static void Apply(string directory)
    {
        if (OperatingSystem.IsMacOS())
        {
            return;
        }
        var images = new List<Image>();
        foreach (int size in Sizes)
        {
            string path = Path.Combine(directory, $"gloop-{size}.png");
            if (!File.Exists(path))
            {
                continue;
            }
            Image image = Raylib.LoadImage(path);
            if (image.Data == null)
            {
                continue;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0)
        {
            Log.Warning("The window icon was not found in '{0}'; the window keeps the desktop's default icon", directory);
            return;
        }
        Image[] all = [.. images];
        fixed (Image* p = all)
        {
            Raylib.SetWindowIcons(p, all.Length);
        }
        foreach (Image image in all)
        {
            Raylib.UnloadImage(image);
        }
    }
}
