// A font's glyphs rasterised and packed into an atlas image off the main thread; only the
// texture upload needs the GL context. The two UI fonts took 0.18-0.3 s of the main thread
// before the first scene's card; started as the process begins, they are ready by the time the
// window is open. The steps are the ones raylib's own font loader takes, so the font is the same.
using Raylib_cs;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Desktop.Ui;

/// <summary>One font file rasterised on a worker, uploaded as a raylib font on the thread that owns the window.</summary>
internal sealed unsafe class FontRaster
{
    const int Padding = 4; // raylib's default padding round each glyph in the atlas

    internal sealed class Packed
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
        public int CodePoint(int i) => Glyphs[i].Value;
        public Rectangle Rect(int i) => Recs[i];
        public int ImageWidth(int i) => Glyphs[i].Image.Width;
    }

    readonly string path;
    readonly int size;
    readonly Task<Packed?> work;
    bool taken;

    FontRaster(string path, int size, int[] codePoints)
    {
        this.path = path;
        this.size = size;
        work = Task.Run(() => Rasterise(path, size, codePoints));
    }

    /// <summary>Begins rasterising <paramref name="path"/> at <paramref name="size"/> pixels for <paramref name="codePoints"/> on a worker.</summary>
    public static FontRaster Start(string path, int size, int[] codePoints) => new(path, size, codePoints);

    internal static Packed? Rasterise(string path, int size, int[] codePoints)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codePoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codePoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, size, Padding, 0);
        // The glyph images kept beside the atlas are cut from it, as raylib's loader does.
        for (int i = 0; i < codePoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new Packed { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codePoints.Length };
    }

    /// <summary>
    /// Waits for the raster (if still running), uploads the atlas and returns the font, owned by the
    /// caller (UnloadFont); raylib's built-in font (not owned) with a warning when the file is missing
    /// or unreadable. Call once, on the window's thread.
    /// </summary>
    public (Font Font, bool Owned) Upload(EngineLog log)
    {
        if (taken) throw new InvalidOperationException($"font '{path}' was already uploaded");
        taken = true;
        var packed = work.GetAwaiter().GetResult();
        if (packed == null)
        {
            log.Warn(File.Exists(path)
                ? $"font '{path}' could not be loaded; UI text falls back to raylib's built-in font"
                : $"font '{path}' is missing; UI text falls back to raylib's built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = packed.Count,
            GlyphPadding = Padding,
            Glyphs = packed.Glyphs,
            Recs = packed.Recs,
            Texture = Raylib.LoadTextureFromImage(packed.Atlas),
        };
        Raylib.UnloadImage(packed.Atlas);
        if (!Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
            log.Warn($"font '{path}' could not be loaded; UI text falls back to raylib's built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }
}
