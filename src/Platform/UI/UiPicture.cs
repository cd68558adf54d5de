namespace TalonRidge.Platform.UI;

/// <summary>
/// An RGBA8 picture made in code (row 0 at the top). Change the pixels, then call
/// <see cref="MarkChanged"/> so the renderer uploads the new version.
/// </summary>
public sealed class UiPicture
{
    /// <summary>Makes a transparent picture.</summary>
    public UiPicture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture '{name}' needs a positive size, got {width}x{height}");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>A name for diagnostics.</summary>
    public string Name { get; }
    /// <summary>RGBA bytes, row-major from the top-left.</summary>
    public byte[] Pixels { get; }
    /// <summary>Raised by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>Sets one pixel (out-of-range coordinates are ignored).</summary>
    public void SetPixel(int x, int y, UiColor c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = UiColor.ToByte(c.R);
        Pixels[i + 1] = UiColor.ToByte(c.G);
        Pixels[i + 2] = UiColor.ToByte(c.B);
        Pixels[i + 3] = UiColor.ToByte(c.A);
    }

    /// <summary>Reads one pixel.</summary>
    public UiColor GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return UiColor.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(UiColor c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Tells the renderer the pixels changed.</summary>
    public void MarkChanged() => Version++;
}
