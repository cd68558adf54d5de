// The 3D renderer of the world, called by the host once a frame between BeginDrawing() and the
// UI pass. Pass order: the view model (the first-person weapon and hands, with its own
// projection and its own slice of the depth range in front of the world's), opaque meshes near
// to far (terrain chunks by level of detail, props), instanced vegetation, the backdrop and the
// sky dome (after the solids, so the depth test spares the pixels they cover), blob shadows
// (High), transparent meshes (water), particles, debug shapes (when on). All culling is on the
// CPU: raylib culls nothing and llvmpipe pays for every triangle. See ViewMath for the frame conventions.
using System.Numerics;
using Raylib_cs;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using PMaterial = TalonRidge.Platform.Graphics.Material;

namespace TalonRidge.Desktop.Rendering;

/// <summary>Draws the runtime's 3D scene with raylib; construct after the window exists.</summary>
public sealed partial class WorldRenderer : IDisposable
{
    readonly RenderScene scene = new();
    readonly GpuMeshCache meshes = new();
    readonly EdgeFilter edgeFilter = new();
    readonly RenderSettings fallbackSettings = new();
    readonly QualitySettings fallbackQuality = new();
    readonly LitShader lit, litSmooth, instanced, instancedSmooth;
    readonly Shader skyShader, backdropShader;
    Raylib_cs.Material skyMaterial, backdropMaterial;
    readonly MeshData skyDome, blobDisc;
    readonly ParticleSprites sprites = new();
    int skyZenith, skyMid, skyHorizon, skyHorizonSun, skySunDir, skySunColor, skySunDisc, skySunCos, backdropFog, backdropFogSun, backdropSunDir, backdropViewPos;
    int frameIndex;
    bool disposed;

    /// <summary>Loads the shaders; needs an open window.</summary>
    public WorldRenderer()
    {
        lit = new LitShader(Shaders.LitVertex, Shaders.LitFragment, instancedShader: false, flat: true);
        litSmooth = new LitShader(Shaders.LitVertex, Shaders.LitFragment, instancedShader: false, flat: false);
        instanced = new LitShader(Shaders.InstancedVertex, Shaders.LitFragment, instancedShader: true, flat: true);
        instancedSmooth = new LitShader(Shaders.InstancedVertex, Shaders.LitFragment, instancedShader: true, flat: false);
        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = skyShader;
        skyZenith = Raylib.GetShaderLocation(skyShader, "zenith");
        skyMid = Raylib.GetShaderLocation(skyShader, "mid");
        skyHorizon = Raylib.GetShaderLocation(skyShader, "horizon");
        skyHorizonSun = Raylib.GetShaderLocation(skyShader, "horizonSun");
        skySunDir = Raylib.GetShaderLocation(skyShader, "sunDir");
        skySunColor = Raylib.GetShaderLocation(skyShader, "sunColor");
        skySunDisc = Raylib.GetShaderLocation(skyShader, "sunDisc");
        skySunCos = Raylib.GetShaderLocation(skyShader, "sunCos");
        backdropShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.BackdropFragment);
        backdropMaterial = Raylib.LoadMaterialDefault();
        backdropMaterial.Shader = backdropShader;
        backdropFog = Raylib.GetShaderLocation(backdropShader, "fogColor");
        backdropFogSun = Raylib.GetShaderLocation(backdropShader, "fogSunColor");
        backdropSunDir = Raylib.GetShaderLocation(backdropShader, "sunDir");
        backdropViewPos = Raylib.GetShaderLocation(backdropShader, "viewPos");

        var b = new MeshBuilder();
        b.AddIcosphere(Vector3.Zero, Vector3.One, 2, Rgba32.White);
        skyDome = b.Build("sky dome");
        b.Clear();
        // Dark at the middle, fading to nothing at the rim: a soft shadow.
        var rim = new Rgba32(0, 0, 0, 0);
        for (int i = 0; i < 16; i++)
        {
            float a0 = i * MathF.Tau / 16, a1 = (i + 1) * MathF.Tau / 16;
            b.AddTriangle(Vector3.Zero, new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)), new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)), Rgba32.Black, rim, rim);
        }
        blobDisc = b.Build("blob shadow", flat: false);
    }

    /// <summary>Triangles submitted in the last frame (after culling and level of detail).</summary>
    public int VisibleTriangles { get; private set; }
    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Meshes resident on the GPU.</summary>
    public int UploadedMeshes => meshes.Count;
    /// <summary>Parts left out of the frame, for measuring what each costs.</summary>
    public RenderParts Off { get; set; }

    bool On(RenderParts part) => (Off & part) == 0;

    /// <summary>Draws the scene of the main camera into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        if (disposed) throw new ObjectDisposedException(nameof(WorldRenderer));
        VisibleTriangles = 0;
        DrawCalls = 0;
        meshes.BeginFrame(++frameIndex);
        var settings = runtime.Services.Get<RenderSettings>() ?? fallbackSettings;
        currentSettings = settings;
        var quality = runtime.Services.Get<QualitySettings>() ?? fallbackQuality;
        // The edge filter stands in for multisampling; a window that has multisampling needs neither.
        bool filtered = On(RenderParts.EdgeFilter) && quality.EdgeSmoothing && quality.ActiveMsaaSamples == 0 && width > 0 && height > 0;
        if (filtered) edgeFilter.Begin(width, height);
        DrawScene(runtime, settings, quality, width, height);
        if (filtered) edgeFilter.End();
    }

    void DrawScene(Runtime runtime, RenderSettings settings, QualitySettings quality, int width, int height)
    {
        scene.Gather(runtime);
        var cam = scene.Camera;
        Raylib.ClearBackground(ToColor(settings.FogColor));
        if (cam == null || width <= 0 || height <= 0) return;
        TouchMeshes();

        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        float aspect = width / (float)height;
        float far = MathF.Max(cam.nearClipPlane + 1f, MathF.Min(cam.farClipPlane, quality.DrawDistance));
        var frame = new FrameState
        {
            CameraPosition = camPos,
            CameraRotation = camRot,
            Far = far,
            Frustum = Frustum.FromCamera(camPos, camRot, cam.fieldOfView, aspect, cam.nearClipPlane, far),
            LodScale = quality.LodDistanceScale,
            Time = runtime.Time.Now,
        };

        // Nearest first, so that the rasteriser's depth test rejects hidden pixels before shading
        // them: the view model (in its own slice of depth, in front of all the world's), opaque meshes sorted by
        // distance, vegetation; the backdrop and the sky come last and fill only what is left.
        var worldProjection = ViewMath.WorldProjection(cam.fieldOfView, aspect, cam.nearClipPlane, far);
        Begin3D(ViewMath.SqueezedProjection(cam.viewModelFieldOfView, aspect, cam.viewModelNearClipPlane, 20f), ViewMath.View(camPos, camRot));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ViewMath.CullFront);
        var particles = runtime.Services.Get<Particles>();
        SetFlash(particles);
        if (On(RenderParts.ViewModel) && (scene.ViewModel.Count > 0 || HasViewModelParticles(particles)))
        {
            // The weapon and hands are lit by the sun's colour from over the shoulder, whichever way
            // the hunter faces: against a low sun they would otherwise be a black shape.
            var key = Vector3.Transform(ViewModelLight, camRot);
            lit.Apply(settings, camPos, far, fogOn: false, lightDirection: key);
            litSmooth.Apply(settings, camPos, far, fogOn: false, lightDirection: key);
            DrawViewModel(frame);
            DrawParticles(particles, frame, viewModelPass: true);
            Rlgl.DrawRenderBatchActive();
        }
        SetProjection(worldProjection);
        lit.Apply(settings, camPos, far, fogOn: true);
        litSmooth.Apply(settings, camPos, far, fogOn: true);
        if (On(RenderParts.Opaque)) DrawMeshes(scene.World, frame, transparent: false);
        if (On(RenderParts.Instanced)) DrawInstanced(frame);
        if (On(RenderParts.Sky)) DrawSky(settings, frame);
        if (On(RenderParts.Shadows) && quality.Shadows && settings.Ground != null) DrawBlobShadows(settings.Ground, frame);
        if (On(RenderParts.Transparent)) DrawMeshes(scene.World, frame, transparent: true);
        if (On(RenderParts.Particles)) DrawParticles(particles, frame, viewModelPass: false);
        var debug = runtime.Services.Get<DebugDraw>();
        if (debug != null && debug.Enabled) DrawDebug(debug);
        End3D();
    }

    static readonly Vector3 ViewModelLight = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.35f)); // camera space: above, left, a little behind

    struct FrameState
    {
        public Vector3 CameraPosition;
        public Quaternion CameraRotation;
        public float Far;
        public Frustum Frustum;
        public float LodScale;
        public float Time;
    }

    static void Begin3D(Matrix4x4 projectionRaylib, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projectionRaylib);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(view));
    }

    static void SetProjection(Matrix4x4 projectionRaylib)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projectionRaylib);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetCullFace(ViewMath.CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    void TouchMeshes()
    {
        // Upload (or keep alive) every mesh a live renderer could draw, so nothing hitches when it comes into view.
        for (int i = 0; i < scene.World.Count; i++)
        {
            var r = scene.World[i].Renderer;
            meshes.Get(r.Mesh!);
            if (r.LodMeshes != null) for (int l = 0; l < r.LodMeshes.Length; l++) meshes.Get(r.LodMeshes[l]);
        }
        for (int i = 0; i < scene.ViewModel.Count; i++) meshes.Get(scene.ViewModel[i].Renderer.Mesh!);
        for (int i = 0; i < scene.Instanced.Count; i++)
        {
            var r = scene.Instanced[i];
            meshes.Get(r.Mesh!);
            if (r.LodMesh != null) meshes.Get(r.LodMesh);
        }
        meshes.Get(skyDome);
        meshes.Get(blobDisc);
    }

    // After the opaque world: the backdrop is depth-tested like any mesh (it sits just inside the
    // far plane), and the dome is pinned to the far plane by its vertex stage, so both shade only
    // the pixels nothing nearer covers.
    void DrawSky(RenderSettings s, in FrameState f)
    {
        Rlgl.DisableBackfaceCulling();
        if (s.Backdrop != null)
        {
            // Scaled to sit just inside the far plane, centred under the camera so it is never reached.
            float radius = MathF.Max(1f, s.Backdrop.Bounds.Extents.X);
            float scale = f.Far * 0.9f / radius;
            Raylib.SetShaderValue(backdropShader, backdropFog, ToVec3(s.FogColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(backdropShader, backdropFogSun, ToVec3(s.FogSunColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(backdropShader, backdropSunDir, s.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(backdropShader, backdropViewPos, f.CameraPosition, ShaderUniformDataType.Vec3);
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(f.CameraPosition.X, s.FogBaseHeight - 4f, f.CameraPosition.Z);
            Raylib.DrawMesh(meshes.Get(s.Backdrop), backdropMaterial, ViewMath.ToRaylib(m));
            Count(s.Backdrop);
        }
        Rlgl.DisableDepthMask();
        Raylib.SetShaderValue(skyShader, skyZenith, ToVec3(s.SkyZenithColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyMid, ToVec3(s.SkyMidColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyHorizon, ToVec3(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyHorizonSun, ToVec3(s.FogSunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skySunDir, s.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skySunColor, ToVec3(s.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skySunDisc, ToVec3(s.SunDiscColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skySunCos, MathF.Cos(s.SunDiscDegrees * MathF.PI / 180f), ShaderUniformDataType.Float);
        var dome = Matrix4x4.CreateScale(f.Far * 0.5f) * Matrix4x4.CreateTranslation(f.CameraPosition);
        Raylib.DrawMesh(meshes.Get(skyDome), skyMaterial, ViewMath.ToRaylib(dome));
        Count(skyDome);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    float[] drawDistances = new float[256];
    int[] drawOrder = new int[256];

    void DrawMeshes(IReadOnlyList<MeshDraw> draws, in FrameState f, bool transparent)
    {
        if (transparent)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
        }
        if (drawOrder.Length < draws.Count) { drawOrder = new int[draws.Count * 2]; drawDistances = new float[draws.Count * 2]; }
        float far2 = f.Far * f.Far;
        int n = 0;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.Renderer.Material.IsTransparent != transparent) continue;
            float dist2 = d.WorldBounds.DistanceSquared(f.CameraPosition);
            if (dist2 > far2 || !f.Frustum.IntersectsBox(d.WorldBounds)) continue;
            drawOrder[n] = i;
            drawDistances[n] = transparent ? -dist2 : dist2; // opaque near to far, transparent far to near
            n++;
        }
        Array.Sort(drawDistances, drawOrder, 0, n);
        for (int k = 0; k < n; k++)
        {
            var d = draws[drawOrder[k]];
            var r = d.Renderer;
            var mesh = PickLod(r, MathF.Sqrt(MathF.Abs(drawDistances[k])), f.LodScale);
            if (transparent || mesh.TriangleCount < MeshQuarters.MinTriangles) DrawOne(mesh, r.Material, d.World);
            else DrawByQuarters(mesh, r.Material, d.World, f.Frustum);
        }
        LitShader.EndDraws();
        if (transparent) Rlgl.EnableDepthMask();
    }

    void DrawViewModel(in FrameState f)
    {
        for (int i = 0; i < scene.ViewModel.Count; i++)
        {
            var d = scene.ViewModel[i];
            DrawOne(d.Renderer.Mesh!, d.Renderer.Material, d.World);
        }
    }

    void DrawOne(MeshData mesh, PMaterial material, Matrix4x4 world)
    {
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        var shader = mesh.FlatLastVertex ? lit : litSmooth;
        shader.SetMaterial(material);
        Raylib.DrawMesh(meshes.Get(mesh), shader.Material, ViewMath.ToRaylib(world));
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        Count(mesh);
    }

    // A large mesh is uploaded quarter by quarter (see MeshQuarters): only the quarters in view are
    // drawn, neighbours in one call, as runs of its index buffer.
    void DrawByQuarters(MeshData mesh, PMaterial material, Matrix4x4 world, in Frustum frustum)
    {
        var gpu = meshes.Get(mesh, out var q);
        if (q == null) { DrawOne(mesh, material, world); return; }
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        var shader = mesh.FlatLastVertex ? lit : litSmooth;
        shader.SetMaterial(material);
        var model = ViewMath.ToRaylib(world);
        int runStart = -1, runEnd = 0;
        for (int i = 0; i < 4; i++)
        {
            // An empty quarter joins the runs on either side of it.
            bool inView = q.Count(i) == 0 || frustum.IntersectsBox(q.Bounds[i].Transform(world));
            if (inView)
            {
                if (runStart < 0) runStart = q.Starts[i];
                runEnd = q.Starts[i + 1];
            }
            if ((!inView || i == 3) && runStart >= 0)
            {
                if (runEnd > runStart)
                {
                    shader.Draw(gpu, model, runStart, runEnd - runStart);
                    VisibleTriangles += (runEnd - runStart) / 3;
                    DrawCalls++;
                }
                runStart = -1;
            }
        }
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    static MeshData PickLod(MeshRenderer r, float distance, float lodScale)
    {
        var lods = r.LodMeshes;
        var dists = r.LodDistances;
        if (lods == null || dists == null) return r.Mesh!;
        var chosen = r.Mesh!;
        for (int i = 0; i < lods.Length && i < dists.Length; i++)
            if (distance >= dists[i] * lodScale) chosen = lods[i];
        return chosen;
    }

    void Count(MeshData mesh, int instances = 1)
    {
        VisibleTriangles += mesh.TriangleCount * instances;
        DrawCalls++;
    }

    internal static Vector3 ToVec3(Rgba32 c, float scale = 1f) => new(c.R / 255f * scale, c.G / 255f * scale, c.B / 255f * scale);
    internal static Color ToColor(Rgba32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Frees every GPU mesh and shader.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        sprites.Dispose();
        edgeFilter.Dispose();
        lit.Dispose();
        litSmooth.Dispose();
        instanced.Dispose();
        instancedSmooth.Dispose();
        Raylib.UnloadMaterial(skyMaterial);      // unloads its shader too
        Raylib.UnloadMaterial(backdropMaterial);
    }
}
