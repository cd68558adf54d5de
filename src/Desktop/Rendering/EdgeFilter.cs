// Anti-aliasing as a post pass: the world is drawn into an off-screen target the size of the
// window, then copied to the back buffer through a luma edge filter that softens edges only
// (a pixel on a luma step is blended with its neighbours across the step). Under the software
// rasteriser every fetch a pixel costs about 1.5-2 ms of raster CPU a frame at 1280x720, so the
// filter keeps to the five texels round each pixel and no filtered ones; 4x multisampling cost
// 12-15 ms a frame (every pass resolved four samples a pixel). The UI is drawn afterwards, sharp.
using System.Numerics;
using Raylib_cs;

namespace TalonRidge.Desktop.Rendering;

internal sealed class EdgeFilter : IDisposable
{
    // Four unfiltered fetches round the centre, nothing else: on an edge (a luma step across it
    // that its own neighbours do not cancel) the pixel is blended towards the mean of its two
    // neighbours across the edge, by up to a half. Measured against the longer search along the
    // edge that stood here (five fetches, then four filtered ones on edges) with one raster thread,
    // valley turn at High: the pass went from 21-24 ms to 8-9 ms of CPU a frame, the copy alone
    // being 4-5 of it, with the silhouettes and the weapon's edges as smooth to the eye.
    const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main() {
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 hi = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, min(p + ivec2(0, 1), hi), 0).rgb;
            vec3 s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb;
            vec3 e = texelFetch(texture0, min(p + ivec2(1, 0), hi), 0).rgb;
            vec3 w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb;
            float lm = dot(m, toLuma), ln = dot(n, toLuma), ls = dot(s, toLuma), le = dot(e, toLuma), lw = dot(w, toLuma);
            float range = max(lm, max(max(ln, ls), max(le, lw))) - min(lm, min(min(ln, ls), min(le, lw)));
            // Flat areas keep their pixel (k is 0 below a step of 0.03): no blur away from edges.
            float k = clamp(range * 4.0 - 0.12, 0.0, 0.5);
            float across = abs(ln + ls - 2.0 * lm), along = abs(le + lw - 2.0 * lm);
            vec3 neighbours = across >= along ? (n + s) * 0.5 : (e + w) * 0.5;
            finalColor = vec4(mix(m, neighbours, k), 1.0);
        }
        """;

    readonly Shader shader;
    RenderTexture2D target;
    int width, height;

    public EdgeFilter()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
    }

    /// <summary>Starts drawing into the off-screen target of <paramref name="w"/> x <paramref name="h"/> (made again when the size changed).</summary>
    public void Begin(int w, int h)
    {
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point); // read by whole texels
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            width = w;
            height = h;
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the off-screen pass and copies it, filtered, to the back buffer.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Rlgl.DisableColorBlend(); // an opaque copy: alpha written by transparent passes must not show the clear colour
        Raylib.BeginShaderMode(shader);
        // The shader reads the texel under each window pixel; the rectangle only covers the window.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(shader);
    }
}
