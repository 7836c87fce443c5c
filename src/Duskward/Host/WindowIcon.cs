using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>Gives the open window the game's icon, read from the icon files beside the executable (the window
/// system picks the size it shows). A missing or damaged file leaves that size out; with none the window keeps the
/// system's own icon.</summary>
internal static class WindowIcon
{
    // The sizes a window system shows in title bars, task bars and switchers; the larger ones only cost the window
    // system's memory.
    private static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128];

    public static unsafe void Apply(string iconFolder)
    {
        var images = new List<RL.Image>();
        try
        {
            foreach (int size in WindowSizes)
            {
                string file = Path.Combine(iconFolder, IconFiles.PngName(size));
                if (!File.Exists(file)) continue;
                var image = LoadImage(file);
                if (image.Width != size || image.Height != size) { UnloadImage(image); continue; }
                if (image.Format != RL.PixelFormat.UncompressedR8G8B8A8)
                    ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0) return;
            var array = images.ToArray();
            fixed (RL.Image* first = array) SetWindowIcons(first, array.Length);   // the window system keeps a copy
        }
        finally
        {
            foreach (var image in images) UnloadImage(image);
        }
    }
}
