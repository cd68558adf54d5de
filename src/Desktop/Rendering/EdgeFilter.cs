// Anti-aliasing as a post pass: the world is drawn into an off-screen target the size of the
// window, then copied to the back buffer through a luma edge filter (FXAA-style: find the edge
// direction from the luma of the four diagonal neighbours, blend along it). Under the software
// rasteriser this costs a few milliseconds where 4x multisampling cost 12-15 ms a frame (every
// pass resolved four samples a pixel). The UI is drawn afterwards, straight and sharp.
using System.Numerics;
using Raylib_cs;

namespace TalonRidge.Desktop.Rendering;

internal sealed class EdgeFilter : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;        // 1 / target size
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        const float reduceMin = 1.0 / 128.0;
        const float reduceMul = 1.0 / 8.0;
        const float spanMax = 8.0;
        void main() {
            // The centre and its diagonal neighbours are whole texels: unfiltered fetches, which the
            // software rasteriser does far faster than filtered ones. Only edge pixels filter.
            vec2 uv = fragTexCoord;
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(uv * vec2(size));
            ivec2 hi = size - 1;
            vec3 rgbM = texelFetch(texture0, clamp(p, ivec2(0), hi), 0).rgb;
            float lumaNW = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), hi), 0).rgb, toLuma);
            float lumaNE = dot(texelFetch(texture0, clamp(p + ivec2( 1, -1), ivec2(0), hi), 0).rgb, toLuma);
            float lumaSW = dot(texelFetch(texture0, clamp(p + ivec2(-1,  1), ivec2(0), hi), 0).rgb, toLuma);
            float lumaSE = dot(texelFetch(texture0, clamp(p + ivec2( 1,  1), ivec2(0), hi), 0).rgb, toLuma);
            float lumaM = dot(rgbM, toLuma);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            // Flat areas (most of the picture) keep their pixel: no blur away from edges.
            if (lumaMax - lumaMin < max(0.0312, lumaMax * 0.125)) { finalColor = vec4(rgbM, 1.0); return; }
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float dirReduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.25 * reduceMul, reduceMin);
            float rcpDirMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + dirReduce);
            dir = clamp(dir * rcpDirMin, vec2(-spanMax), vec2(spanMax)) * texel;
            vec3 rgbA = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lumaB = dot(rgbB, toLuma);
            finalColor = vec4((lumaB < lumaMin || lumaB > lumaMax) ? rgbA : rgbB, 1.0);
        }
        """;

    readonly Shader shader;
    readonly int texelLoc;
    RenderTexture2D target;
    int width, height;

    public EdgeFilter()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>Starts drawing into the off-screen target of <paramref name="w"/> x <paramref name="h"/> (made again when the size changed).</summary>
    public void Begin(int w, int h)
    {
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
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
        Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        // Render textures are stored bottom-up: a negative source height flips them.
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
