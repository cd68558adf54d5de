// The lit shader program (plain or instanced) with its uniform locations and one raylib
// material carrying it; per-draw state (tint, lit, two-sided) is set only when it changes.
using System.Numerics;
using Raylib_cs;
using TalonRidge.Platform.Graphics;
using PMaterial = TalonRidge.Platform.Graphics.Material;

namespace TalonRidge.Desktop.Rendering;

internal sealed unsafe class LitShader : IDisposable
{
    readonly Shader shader;
    readonly int viewPos, sunDir, sunColor, ambSky, ambGround, fogColor, fogSunColor, grade, flashPos, flashColor, fogParams, fogBase, lit, doubleSided, fogScale, time, wind, fade;
    Raylib_cs.Material material;
    float lastLit = -1f, lastDouble = -1f, lastWind = -1f, lastFogScale = -1f;
    Vector2 lastFade = new(-1f, -1f);
    Rgba32 lastTint = new(0, 0, 0, 0);
    bool tintSent; // colDiffuse in the program is lastTint

    public LitShader(string vertex, string fragment, bool instancedShader, bool flat)
    {
        shader = flat ? Raylib.LoadShaderFromMemory(Shaders.Flat(vertex), Shaders.Flat(fragment)) : Raylib.LoadShaderFromMemory(vertex, fragment);
        if (instancedShader)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        sunDir = Raylib.GetShaderLocation(shader, "sunDir");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambSky = Raylib.GetShaderLocation(shader, "ambSky");
        ambGround = Raylib.GetShaderLocation(shader, "ambGround");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogSunColor = Raylib.GetShaderLocation(shader, "fogSunColor");
        grade = Raylib.GetShaderLocation(shader, "grade");
        flashPos = Raylib.GetShaderLocation(shader, "flashPos");
        flashColor = Raylib.GetShaderLocation(shader, "flashColor");
        fogParams = Raylib.GetShaderLocation(shader, "fogParams");
        fogBase = Raylib.GetShaderLocation(shader, "fogBase");
        lit = Raylib.GetShaderLocation(shader, "lit");
        doubleSided = Raylib.GetShaderLocation(shader, "doubleSided");
        fogScale = Raylib.GetShaderLocation(shader, "fogScale");
        time = Raylib.GetShaderLocation(shader, "time");
        wind = Raylib.GetShaderLocation(shader, "wind");
        fade = Raylib.GetShaderLocation(shader, "fade");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public Raylib_cs.Material Material => material;

    /// <summary>Frame-wide uniforms: camera, sun (or a light of its own: <paramref name="lightDirection"/>), ambient, fog (off for the view model).</summary>
    public void Apply(RenderSettings s, Vector3 cameraPosition, float drawDistance, bool fogOn, float timeSeconds = 0f, Vector3? lightDirection = null)
    {
        Raylib.SetShaderValue(shader, viewPos, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunDir, lightDirection ?? s.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColor, WorldRenderer.ToVec3(s.SunColor, s.SunIntensity), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambSky, WorldRenderer.ToVec3(s.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambGround, WorldRenderer.ToVec3(s.AmbientGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColor, WorldRenderer.ToVec3(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogSunColor, WorldRenderer.ToVec3(s.FogSunColor), ShaderUniformDataType.Vec3);
        var tint = WorldRenderer.ToVec3(s.GradeTint);
        Raylib.SetShaderValue(shader, grade, new Vector4(tint, s.GradeSaturation), ShaderUniformDataType.Vec4);
        float end = MathF.Min(s.FogEnd, drawDistance * 0.96f);
        var fog = fogOn ? new Vector4(s.FogDensity, MathF.Min(s.FogStart, end * 0.9f), end, s.FogHeightFalloff) : new Vector4(0f, 1e6f, 2e6f, 0f);
        Raylib.SetShaderValue(shader, fogParams, fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, fogBase, s.FogBaseHeight, ShaderUniformDataType.Float);
        if (time >= 0) Raylib.SetShaderValue(shader, time, timeSeconds, ShaderUniformDataType.Float);
    }

    /// <summary>A muzzle flash's light for the next draws: position, reach in metres, colour times strength.</summary>
    public void SetFlash(Vector3 position, float reach, Vector3 color)
    {
        Raylib.SetShaderValue(shader, flashPos, new Vector4(position, reach), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, flashColor, color, ShaderUniformDataType.Vec3);
    }

    /// <summary>Per-draw state of a platform material.</summary>
    public void SetMaterial(PMaterial m)
    {
        float l = m.Lit ? 1f : 0f, d = m.DoubleSided ? 1f : 0f;
        if (l != lastLit) { Raylib.SetShaderValue(shader, lit, l, ShaderUniformDataType.Float); lastLit = l; }
        if (d != lastDouble) { Raylib.SetShaderValue(shader, doubleSided, d, ShaderUniformDataType.Float); lastDouble = d; }
        float f = Math.Clamp(m.FogScale, 0f, 1f);
        if (f != lastFogScale) { Raylib.SetShaderValue(shader, fogScale, f, ShaderUniformDataType.Float); lastFogScale = f; }
        SetTint(m.BaseColor);
    }

    /// <summary>Tint (colDiffuse) of the next draws.</summary>
    public void SetTint(Rgba32 c)
    {
        if (c == lastTint) return;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);
        lastTint = c;
        tintSent = false;
    }

    public void SetWind(float w)
    {
        if (wind < 0 || w == lastWind) return;
        Raylib.SetShaderValue(shader, wind, w, ShaderUniformDataType.Float);
        lastWind = w;
    }

    /// <summary>Distances in metres over which instances shrink away before their cull distance.</summary>
    public void SetFade(float start, float end)
    {
        var f = new Vector2(start, MathF.Max(end, start + 0.01f));
        if (fade < 0 || f == lastFade) return;
        Raylib.SetShaderValue(shader, fade, f, ShaderUniformDataType.Vec2);
        lastFade = f;
    }

    /// <summary>
    /// Draws <paramref name="count"/> indices of an uploaded mesh from <paramref name="first"/> on, with
    /// the matrices raylib's DrawMesh would set (which draws only whole meshes). The program and the
    /// vertex array stay bound: call <see cref="EndDraws"/> when done. The lit stages read no texture,
    /// so none is bound.
    /// </summary>
    public void Draw(Mesh mesh, Matrix4x4 modelRaylib, int first, int count)
    {
        Rlgl.EnableShader(shader.Id);
        if (!tintSent)
        {
            // raylib's own draws upload the material's colour each time: the same value, so this stays true after them
            var t = new Vector4(lastTint.R / 255f, lastTint.G / 255f, lastTint.B / 255f, lastTint.A / 255f);
            int loc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            if (loc >= 0) Rlgl.SetUniform(loc, &t, (int)ShaderUniformDataType.Vec4, 1);
            tintSent = true;
        }
        int model = shader.Locs[(int)ShaderLocationIndex.MatrixModel], normal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (model >= 0) Rlgl.SetUniformMatrix(model, modelRaylib);
        if (normal >= 0) Rlgl.SetUniformMatrix(normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(modelRaylib)));
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(modelRaylib, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(first, count, null);
    }

    /// <summary>Unbinds what <see cref="Draw"/> left bound.</summary>
    public static void EndDraws()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose() => Raylib.UnloadMaterial(material); // unloads the shader with it
}
