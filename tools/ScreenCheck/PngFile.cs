// Reads a PNG into a Screen through the window library's decoder (no window needed).
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TalonRidge.ScreenCheck;

public static class PngFile
{
    /// <summary>The file's pixels as RGBA, or null when it cannot be read.</summary>
    public static unsafe Screen? Load(string path)
    {
        if (!File.Exists(path)) return null;
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            return new Screen(image.Width, image.Height, bytes);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
