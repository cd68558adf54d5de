// The dusk sky: a dome whose gradient (horizon glow by bearing, rose band, deep teal, the wide
// glow round the sun) is worked out per vertex, and a small cap round the sun that adds the
// tight glow and the disc per pixel. The rings of the dome lie close at the horizon, where the
// bands change fastest, so the interpolated colour stays within a step of 8-bit colour of the
// per-pixel gradient. Under the software rasteriser the sky fills a third to a half of the
// window, and a pixel of the dome now costs an interpolated colour instead of the whole gradient.
// Both are pinned to the far plane and drawn after the opaque world, so they shade only what
// nothing nearer covers.
using System.Numerics;
using Raylib_cs;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Desktop.Rendering;

internal sealed class SkyDome : IDisposable
{
    const string GradientVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenith;
        uniform vec3 mid;
        uniform vec3 horizon;      // away from the sun (the fog's colour)
        uniform vec3 horizonSun;   // towards the sun
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec3 skyColor;
        """ + Shaders.FogTint + """
        void main() {
            vec3 d = normalize(vertexPosition);
            float t = clamp(d.y, 0.0, 1.0);
            vec3 h = fogTint(d, sunDir, horizon, horizonSun);
            // Glow low on the horizon, a rose band, then deep teal overhead, as the menu's sky.
            vec3 col = mix(h, mid, smoothstep(0.0, 0.22, t));
            col = mix(col, zenith, smoothstep(0.14, 0.75, t));
            float s = max(dot(d, sunDir), 0.0);
            float s2 = s * s;
            skyColor = col + sunColor * (s2 * s2 * s2 * 0.3);
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww; // on the far plane
        }
        """;

    const string GradientFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(skyColor, 1.0); }
        """;

    // The cap's colour is premultiplied: (glow (1 - disc) + disc colour x disc, disc) blended with
    // one and one minus source alpha gives mix(sky + glow, disc colour, disc), the sun over the dome.
    const string SunVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 dir;
        void main() {
            dir = mat3(matModel) * vertexPosition;
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    const string SunFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 sunDisc;
        uniform float sunCos;
        out vec4 finalColor;
        void main() {
            float c = dot(normalize(dir), sunDir);
            // s^160 by squaring: pow is an exp and a log a pixel under the software rasteriser.
            float s = max(c, 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s32 = s8 * s8; s32 *= s32;
            float s128 = s32 * s32; s128 *= s128;
            vec3 glow = sunColor * (s128 * s32 * 0.25);
            float disc = smoothstep(sunCos - 0.0004, sunCos + 0.0004, c);
            finalColor = vec4(glow * (1.0 - disc) + sunDisc * disc, disc);
        }
        """;

    // Past this angle from the sun the tight glow (0.25 cos^160) is under a thousandth: the cap ends there.
    const float GlowDegrees = 16f;
    const int Segments = 64, UpperRings = 13;

    readonly Shader gradient, sun;
    Raylib_cs.Material gradientMaterial, sunMaterial;
    readonly int zenith, mid, horizon, horizonSun, gradSunDir, gradSunColor, capSunDir, capSunColor, capDisc, capCos;
    MeshData cap;
    float capDegrees;

    public SkyDome()
    {
        gradient = Raylib.LoadShaderFromMemory(GradientVertex, GradientFragment);
        gradientMaterial = Raylib.LoadMaterialDefault();
        gradientMaterial.Shader = gradient;
        zenith = Raylib.GetShaderLocation(gradient, "zenith");
        mid = Raylib.GetShaderLocation(gradient, "mid");
        horizon = Raylib.GetShaderLocation(gradient, "horizon");
        horizonSun = Raylib.GetShaderLocation(gradient, "horizonSun");
        gradSunDir = Raylib.GetShaderLocation(gradient, "sunDir");
        gradSunColor = Raylib.GetShaderLocation(gradient, "sunColor");
        sun = Raylib.LoadShaderFromMemory(SunVertex, SunFragment);
        sunMaterial = Raylib.LoadMaterialDefault();
        sunMaterial.Shader = sun;
        capSunDir = Raylib.GetShaderLocation(sun, "sunDir");
        capSunColor = Raylib.GetShaderLocation(sun, "sunColor");
        capDisc = Raylib.GetShaderLocation(sun, "sunDisc");
        capCos = Raylib.GetShaderLocation(sun, "sunCos");
        Dome = BuildDome();
        capDegrees = GlowDegrees;
        cap = BuildCap(capDegrees);
    }

    /// <summary>The dome: unit sphere directions, rings close together at the horizon.</summary>
    public MeshData Dome { get; }

    /// <summary>The cap round the sun (unit sphere, centred on +z).</summary>
    public MeshData Cap => cap;

    /// <summary>Elevations of the dome's rings in degrees, from below the horizon to just under the zenith.</summary>
    internal static float[] RingElevations()
    {
        // Below the horizon the gradient is the horizon's colour: a few rings suffice.
        // A degree apart up to 14 degrees, where the horizon's glow turns rose; wider above.
        var e = new List<float> { -60f, -20f, -6f };
        for (int i = 0; i <= 14; i++) e.Add(i);
        for (int i = 1; i < UpperRings; i++) e.Add(14f + 76f * MathF.Pow(i / (float)UpperRings, 1.3f));
        return e.ToArray();
    }

    internal static MeshData BuildDome()
    {
        var elevations = RingElevations();
        int rings = elevations.Length;
        var pos = new Vector3[rings * Segments + 2];
        for (int r = 0; r < rings; r++)
        {
            float el = elevations[r] * MathF.PI / 180f;
            for (int s = 0; s < Segments; s++)
            {
                float az = s * MathF.Tau / Segments;
                pos[r * Segments + s] = new Vector3(MathF.Cos(el) * MathF.Cos(az), MathF.Sin(el), MathF.Cos(el) * MathF.Sin(az));
            }
        }
        int bottom = rings * Segments, top = bottom + 1;
        pos[bottom] = -Vector3.UnitY;
        pos[top] = Vector3.UnitY;
        var idx = new List<ushort>();
        for (int s = 0; s < Segments; s++)
        {
            int s1 = (s + 1) % Segments;
            idx.Add((ushort)bottom); idx.Add((ushort)s1); idx.Add((ushort)s);
            for (int r = 0; r + 1 < rings; r++)
            {
                int a = r * Segments + s, b = r * Segments + s1, c = (r + 1) * Segments + s1, d = (r + 1) * Segments + s;
                idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
                idx.Add((ushort)a); idx.Add((ushort)c); idx.Add((ushort)d);
            }
            int last = (rings - 1) * Segments;
            idx.Add((ushort)(last + s)); idx.Add((ushort)(last + s1)); idx.Add((ushort)top);
        }
        return Unlit(pos, idx.ToArray(), "sky dome");
    }

    internal static MeshData BuildCap(float degrees)
    {
        const int CapRings = 8, CapSegments = 32;
        float reach = degrees * MathF.PI / 180f;
        var pos = new Vector3[CapRings * CapSegments + 1];
        pos[0] = Vector3.UnitZ;
        for (int r = 0; r < CapRings; r++)
        {
            float a = reach * (r + 1) / CapRings;
            for (int s = 0; s < CapSegments; s++)
            {
                float az = s * MathF.Tau / CapSegments;
                pos[1 + r * CapSegments + s] = new Vector3(MathF.Sin(a) * MathF.Cos(az), MathF.Sin(a) * MathF.Sin(az), MathF.Cos(a));
            }
        }
        var idx = new List<ushort>();
        for (int s = 0; s < CapSegments; s++)
        {
            int s1 = (s + 1) % CapSegments;
            idx.Add(0); idx.Add((ushort)(1 + s)); idx.Add((ushort)(1 + s1));
            for (int r = 0; r + 1 < CapRings; r++)
            {
                int a = 1 + r * CapSegments + s, b = 1 + r * CapSegments + s1, c = 1 + (r + 1) * CapSegments + s1, d = 1 + (r + 1) * CapSegments + s;
                idx.Add((ushort)a); idx.Add((ushort)c); idx.Add((ushort)b);
                idx.Add((ushort)a); idx.Add((ushort)d); idx.Add((ushort)c);
            }
        }
        return Unlit(pos, idx.ToArray(), "sun cap");
    }

    static MeshData Unlit(Vector3[] pos, ushort[] idx, string name)
    {
        var normals = new Vector3[pos.Length];
        var colors = new Rgba32[pos.Length];
        for (int i = 0; i < pos.Length; i++) { normals[i] = pos[i]; colors[i] = Rgba32.White; }
        return new MeshData(pos, normals, colors, idx, null, name);
    }

    /// <summary>Draws the dome, then the sun's cap over it, round the camera at half the draw distance.</summary>
    public void Draw(RenderSettings s, Vector3 camera, float far, GpuMeshCache meshes)
    {
        Raylib.SetShaderValue(gradient, zenith, WorldRenderer.ToVec3(s.SkyZenithColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(gradient, mid, WorldRenderer.ToVec3(s.SkyMidColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(gradient, horizon, WorldRenderer.ToVec3(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(gradient, horizonSun, WorldRenderer.ToVec3(s.FogSunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(gradient, gradSunDir, s.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(gradient, gradSunColor, WorldRenderer.ToVec3(s.SunColor), ShaderUniformDataType.Vec3);
        var place = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(camera);
        Raylib.DrawMesh(meshes.Get(Dome), gradientMaterial, ViewMath.ToRaylib(place));

        float degrees = MathF.Max(GlowDegrees, s.SunDiscDegrees + 2f);
        if (degrees != capDegrees) { cap = BuildCap(degrees); capDegrees = degrees; }
        Raylib.SetShaderValue(sun, capSunDir, s.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sun, capSunColor, WorldRenderer.ToVec3(s.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sun, capDisc, WorldRenderer.ToVec3(s.SunDiscColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sun, capCos, MathF.Cos(s.SunDiscDegrees * MathF.PI / 180f), ShaderUniformDataType.Float);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        var toSun = TurnTo(s.SunDirection);
        Raylib.DrawMesh(meshes.Get(cap), sunMaterial, ViewMath.ToRaylib(Matrix4x4.CreateFromQuaternion(toSun) * place));
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>The rotation that takes +z onto <paramref name="direction"/>.</summary>
    internal static Quaternion TurnTo(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var axis = Vector3.Cross(Vector3.UnitZ, d);
        float sin = axis.Length(), cos = d.Z;
        if (sin < 1e-6f) return cos > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }

    public void Dispose()
    {
        Raylib.UnloadMaterial(gradientMaterial); // unloads its shader too
        Raylib.UnloadMaterial(sunMaterial);
    }
}
