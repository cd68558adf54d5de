// Draws the UI system's draw list with raylib 2D calls, after the 3D scene, inside
// BeginDrawing/EndDrawing. Needs a window: construct it after InitWindow and dispose it before
// CloseWindow. Fonts are rasterised once (on workers, see FontRaster) at a large size and scaled down with bilinear
// filtering; pictures become textures cached per UiPicture and re-uploaded when their version
// changes; text lines are turned into UTF-8 once per distinct string and cached, so a steady
// HUD allocates nothing per frame. It is also the UI's text measurer, so layout and drawing agree.
using System.Numerics;
using System.Text;
using Raylib_cs;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.UI;

namespace TalonRidge.Desktop.Ui;

/// <summary>Renders a <see cref="UiDrawList"/> with raylib and measures text with the same fonts.</summary>
internal sealed unsafe class UiRenderer : ITextMeasurer, IDisposable
{
    const int AtlasFontSize = 64;
    const int RoundSegments = 8;
    const int EvictAfterFrames = 300; // textures and text buffers unused this long are freed

    sealed class TextureEntry { public Texture2D Texture; public int Version; public int LastUsed; }
    sealed class Utf8Entry { public byte[] Bytes = []; public int LastUsed; }

    readonly Font regular, bold;
    readonly bool ownsRegular, ownsBold;
    readonly Dictionary<UiPicture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Utf8Entry> utf8 = new(ReferenceEqualityComparer.Instance);
    readonly List<UiPicture> deadPictures = new();
    readonly List<string> deadStrings = new();
    int frame;
    bool disposed;

    /// <summary>Begins rasterising the regular and bold fonts on workers (no window needed yet).</summary>
    public static (FontRaster Regular, FontRaster Bold) StartFonts(string fontDirectory)
    {
        var codePoints = CodePoints();
        return (FontRaster.Start(Path.Combine(fontDirectory, "DejaVuSans.ttf"), AtlasFontSize, codePoints),
                FontRaster.Start(Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf"), AtlasFontSize, codePoints));
    }

    /// <summary>Loads DejaVuSans.ttf and DejaVuSans-Bold.ttf from <paramref name="fontDirectory"/>; falls back to raylib's font with a warning.</summary>
    public UiRenderer(string fontDirectory, EngineLog log) : this(StartFonts(fontDirectory), log) { }

    /// <summary>Uploads fonts begun with <see cref="StartFonts"/>, waiting for their raster if it is still running.</summary>
    public UiRenderer((FontRaster Regular, FontRaster Bold) fonts, EngineLog log)
    {
        (regular, ownsRegular) = fonts.Regular.Upload(log);
        (bold, ownsBold) = fonts.Bold.Upload(log);
    }

    /// <summary>ASCII, Latin-1 (accented letters, degree, multiply), dashes, quotes, ellipsis, bullet, arrows, check and play marks.</summary>
    internal static int[] CodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x25B6, 0x25C0]);
        return list.ToArray();
    }

    /// <inheritdoc/>
    public float MeasureWidth(string text, float fontSizePx, bool isBold) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(isBold ? bold : regular, text, fontSizePx, 0f).X;

    /// <summary>Draws every command in order (call between BeginDrawing and EndDrawing, after the 3D pass).</summary>
    public void Draw(UiDrawList list)
    {
        frame++;
        var commands = list.Commands;
        var vertices = list.Vertices;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.Outline: DrawOutline(c); break;
                case UiDrawKind.Picture: DrawPicture(c); break;
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.Triangles: DrawTriangles(c, vertices); break;
            }
        }
        if (frame % EvictAfterFrames == 0) Evict();
    }

    static Color ToColor(UiColor c) => new(UiColor.ToByte(c.R), UiColor.ToByte(c.G), UiColor.ToByte(c.B), UiColor.ToByte(c.A));

    static Rectangle ToRect(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    static void DrawRect(in UiDrawCommand c)
    {
        var r = c.Rect;
        float shortSide = MathF.Min(r.Width, r.Height);
        if (c.Radius <= 0.5f || shortSide <= 0f) { Raylib.DrawRectangleRec(ToRect(r), ToColor(c.Color)); return; }
        Raylib.DrawRectangleRounded(ToRect(r), Math.Clamp(c.Radius * 2f / shortSide, 0f, 1f), RoundSegments, ToColor(c.Color));
    }

    static void DrawOutline(in UiDrawCommand c)
    {
        var r = c.Rect;
        float t = c.Thickness;
        if (t <= 0f) return;
        if (c.Radius <= 0.5f) { Raylib.DrawRectangleLinesEx(ToRect(r), t, ToColor(c.Color)); return; }
        // raylib strokes rounded outlines outside the rect; inset so the stroke lies inside like the square case.
        var inner = new Rectangle(r.X + t, r.Y + t, MathF.Max(0f, r.Width - 2f * t), MathF.Max(0f, r.Height - 2f * t));
        float shortSide = MathF.Min(inner.Width, inner.Height);
        float innerRadius = MathF.Max(0f, c.Radius - t);
        float roundness = shortSide > 0f ? Math.Clamp(innerRadius * 2f / shortSide, 0f, 1f) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, RoundSegments, t, ToColor(c.Color));
    }

    void DrawPicture(in UiDrawCommand c)
    {
        if (c.Picture == null) return;
        var tex = TextureOf(c.Picture);
        var s = c.Source;
        var src = new Rectangle(s.X * tex.Width, s.Y * tex.Height, s.Width * tex.Width, s.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, ToRect(c.Rect), Vector2.Zero, 0f, ToColor(c.Color));
    }

    void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        var bytes = Utf8Of(c.Text);
        var pos = new Vector2(MathF.Round(c.Rect.X), MathF.Round(c.Rect.Y)); // whole pixels keep small text crisp
        fixed (byte* p = bytes)
            Raylib.DrawTextEx(c.Bold ? bold : regular, (sbyte*)p, pos, c.FontSize, 0f, ToColor(c.Color));
    }

    void DrawTriangles(in UiDrawCommand c, ReadOnlySpan<UiVertex> vertices)
    {
        if (c.VertexCount < 3) return;
        // Fan winding follows the fill direction; draw both faces rather than trust one order.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool textured = c.Picture != null;
        var col = ToColor(c.Color);
        Rlgl.Begin((int)DrawMode.Triangles);
        // After Begin: a change of draw mode resets the batch's texture to the default one.
        if (textured) Rlgl.SetTexture(TextureOf(c.Picture!).Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = c.VertexStart; i < c.VertexStart + c.VertexCount; i++)
        {
            var v = vertices[i];
            if (textured) Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
        if (textured) Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    Texture2D TextureOf(UiPicture picture)
    {
        if (!textures.TryGetValue(picture, out var e))
        {
            e = new TextureEntry { Texture = Upload(picture), Version = picture.Version };
            textures[picture] = e;
        }
        else if (e.Version != picture.Version)
        {
            Raylib.UpdateTexture(e.Texture, picture.Pixels);
            e.Version = picture.Version;
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    static Texture2D Upload(UiPicture picture)
    {
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image); // copies to the GPU; the managed pixels stay ours
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    byte[] Utf8Of(string text)
    {
        if (!utf8.TryGetValue(text, out var e))
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1]; // zero-terminated
            Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
            e = new Utf8Entry { Bytes = bytes };
            utf8[text] = e;
        }
        e.LastUsed = frame;
        return e.Bytes;
    }

    void Evict()
    {
        foreach (var (pic, e) in textures) if (frame - e.LastUsed >= EvictAfterFrames) deadPictures.Add(pic);
        foreach (var pic in deadPictures) { Raylib.UnloadTexture(textures[pic].Texture); textures.Remove(pic); }
        deadPictures.Clear();
        foreach (var (s, e) in utf8) if (frame - e.LastUsed >= EvictAfterFrames) deadStrings.Add(s);
        foreach (var s in deadStrings) utf8.Remove(s);
        deadStrings.Clear();
    }

    /// <summary>Unloads the fonts and every cached texture (before CloseWindow).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Texture);
        textures.Clear();
        if (ownsRegular) Raylib.UnloadFont(regular);
        if (ownsBold) Raylib.UnloadFont(bold);
    }
}
