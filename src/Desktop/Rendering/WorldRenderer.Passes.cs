/*
 * Draws the parts of a frame that need their own batching or blending: instanced sets, blob
 * shadows, particles and debug shapes, and passes the muzzle flash's light to the four lit
 * shaders. Instanced sets are culled on the CPU into two shared buffers, near and far, filled from
 * matrices that are transposed once and kept until the set's version changes. The passes take
 * camera and frustum from the frame state and add to common draw counters. Those that turn off
 * depth writes, depth testing or culling turn them back on before returning, because the state is
 * global to rlgl.
 */
using System.Numerics;
using Raylib_cs;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Desktop.Rendering;

public sealed partial class WorldRenderer
{
    sealed class InstanceCache
    {
        /// <summary>
        /// Starts at -1 so that a new entry differs from a set's version and is filled on its first
        /// lookup.
        /// </summary>
        public int Version = -1;
        public Matrix4x4[] Raylib = Array.Empty<Matrix4x4>(); // every instance, transposed once
        public int LastSeenFrame;
    }

    /// <summary>
    /// Keyed by object identity, so two sets with equal contents still keep separate matrices.
    /// </summary>
    readonly Dictionary<InstancedMeshRenderer, InstanceCache> instanceCaches = new(ReferenceEqualityComparer.Instance);
    readonly List<InstancedMeshRenderer> staleCaches = new();
    /// <summary>
    /// Scratch space reused by each set in turn; the contents hold only until the next set is
    /// culled. Both grow together and do not shrink.
    /// </summary>
    Matrix4x4[] nearBuffer = new Matrix4x4[1024], farBuffer = new Matrix4x4[1024];

    void DrawInstanced(in FrameState f)
    {
        // Both shaders get the per-frame values up front, since a set's near and far meshes may
        // pick different ones; DrawBatch then sets only what differs per set.
        instanced.Apply(RenderSettingsOrDefault, f.CameraPosition, f.Far, fogOn: true, f.Time);
        instancedSmooth.Apply(RenderSettingsOrDefault, f.CameraPosition, f.Far, fogOn: true, f.Time);
        var fr = f.Frustum;
        for (int s = 0; s < scene.Instanced.Count; s++)
        {
            var r = scene.Instanced[s];
            // Looked up before the empty check, so a set with nothing active still counts as seen
            // and keeps its matrices.
            var cache = CacheOf(r);
            int n = r.ActiveCount;
            if (n == 0) continue;
            // Sized by the whole set, because all its instances may land on the same side of the
            // LOD split.
            if (nearBuffer.Length < r.Count) { nearBuffer = new Matrix4x4[r.Count]; farBuffer = new Matrix4x4[r.Count]; }
            float cull = MathF.Min(r.CullDistance, f.Far);
            // Without a LOD mesh the limit is infinite and stays so when squared, so nothing
            // reaches the far buffer and the null LodMesh is not drawn.
            float lod = r.LodMesh == null ? float.PositiveInfinity : r.LodDistance * f.LodScale;
            float cull2 = cull * cull, lod2 = lod * lod;
            var centers = r.Centers;
            var radii = r.Radii;
            int nearCount = 0, farCount = 0;
            for (int i = 0; i < n; i++)
            {
                var c = centers[i];
                // Distance is measured on the ground plane, as in the shader's fade, so height
                // above the set changes neither LOD nor cull; the frustum test does use height.
                float dx = c.X - f.CameraPosition.X, dz = c.Z - f.CameraPosition.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 > cull2 || !fr.IntersectsSphere(c, radii[i])) continue;
                if (d2 < lod2) nearBuffer[nearCount++] = cache.Raylib[i];
                else farBuffer[farCount++] = cache.Raylib[i];
            }
            if (nearCount + farCount == 0) continue;
            bool twoSided = r.Material.DoubleSided;
            if (twoSided) Rlgl.DisableBackfaceCulling();
            // The last fifth of a set's own cull distance shrinks its instances away, so nothing pops
            // out; sets that stand to the draw distance (trees) end in the fog at full size.
            bool fades = r.CullDistance < f.Far;
            // With a cull distance of 100 inside the draw distance, instances shrink from 80 to
            // 100. Otherwise the fade lies a million metres out and the shader keeps full size.
            float fadeStart = fades ? cull * (1f - FadeFraction) : 1e6f, fadeEnd = fades ? cull : 2e6f;
            if (nearCount > 0) DrawBatch(r.Mesh!, r, nearBuffer, nearCount, fadeStart, fadeEnd);
            if (farCount > 0) DrawBatch(r.LodMesh!, r, farBuffer, farCount, fadeStart, fadeEnd);
            if (twoSided) Rlgl.EnableBackfaceCulling();
        }
        // An entry goes once unseen for more than 300 frames, checked every 300: last seen at
        // frame 10, it survives the check at 300 (290 frames) and goes at 600.
        if (frameIndex % 300 == 0) PurgeInstanceCaches();
    }

    RenderSettings RenderSettingsOrDefault => currentSettings ?? fallbackSettings;
    RenderSettings? currentSettings;

    const float FadeFraction = 0.2f;

    unsafe void DrawBatch(MeshData mesh, InstancedMeshRenderer r, Matrix4x4[] transforms, int count, float fadeStart, float fadeEnd)
    {
        var shader = mesh.FlatLastVertex ? instanced : instancedSmooth;
        shader.SetMaterial(r.Material);
        shader.SetWind(r.WindSway);
        shader.SetFade(fadeStart, fadeEnd);
        // Pinned so the garbage collector can't move the array while native code reads it. Only
        // the first count entries belong to this batch; the rest are left from earlier ones.
        fixed (Matrix4x4* p = transforms)
            Raylib.DrawMeshInstanced(meshes.Get(mesh), shader.Material, p, count);
        Count(mesh, count);
    }

    InstanceCache CacheOf(InstancedMeshRenderer r)
    {
        if (!instanceCaches.TryGetValue(r, out var c)) instanceCaches[r] = c = new InstanceCache();
        c.LastSeenFrame = frameIndex;
        // The version is the only sign of change: instances edited without a new version would go
        // on being drawn at their old places.
        if (c.Version == r.Version) return c;
        var src = r.Instances;
        if (c.Raylib.Length != src.Length) c.Raylib = new Matrix4x4[src.Length];
        for (int i = 0; i < src.Length; i++) c.Raylib[i] = ViewMath.ToRaylib(src[i]);
        c.Version = r.Version;
        return c;
    }

    void PurgeInstanceCaches()
    {
        staleCaches.Clear();
        foreach (var kv in instanceCaches)
            if (frameIndex - kv.Value.LastSeenFrame > 300) staleCaches.Add(kv.Key);
        for (int i = 0; i < staleCaches.Count; i++) instanceCaches.Remove(staleCaches[i]);
    }

    void DrawBlobShadows(IHeightField ground, in FrameState f)
    {
        const float MaxDistance = 70f;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Depth is still tested, so nearer things hide a shadow, but not written, so overlapping
        // discs don't cut each other out.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        litSmooth.SetMaterial(BlobMaterial); // the disc's alpha falls off to its rim
        // A low sun draws long shadows: each is stretched away from the sun, its near end under the object.
        var sun = RenderSettingsOrDefault.SunDirection;
        var away = new Vector2(-sun.X, -sun.Z);
        float flat = away.Length();
        // With the sun straight overhead there is no direction to normalise; any axis serves, as
        // the stretch is then 1.
        away = flat > 1e-4f ? away / flat : Vector2.UnitX;
        // Flat over height is the cotangent of the sun's elevation. At 45 degrees it gives 0.45,
        // raised to 1 (a round shadow); at about 10 degrees it reaches the 2.6 limit. The floor of
        // 0.05 covers a sun at or below the horizon.
        float stretch = Math.Clamp(flat / MathF.Max(sun.Y, 0.05f) * 0.45f, 1f, 2.6f);
        var alongSun = Matrix4x4.CreateScale(stretch, 1f, 1f) * Matrix4x4.CreateRotationY(-MathF.Atan2(away.Y, away.X));
        for (int i = 0; i < scene.World.Count; i++)
        {
            var d = scene.World[i];
            var r = d.Renderer;
            if (!r.CastShadows || r.BlobShadowRadius <= 0f) continue;
            var c = d.WorldBounds.Center;
            float dx = c.X - f.CameraPosition.X, dz = c.Z - f.CameraPosition.Z;
            if (dx * dx + dz * dz > MaxDistance * MaxDistance) continue;
            float radius = r.BlobShadowRadius;
            if (!f.Frustum.IntersectsSphere(c, radius + d.WorldBounds.Radius)) continue;
            // Stretching about the centre would also push the near end towards the sun, so the
            // centre moves by the extra length: radius 1 and stretch 2.6 shift it 1.6, and the
            // shadow runs from -1 to 4.2.
            c += new Vector3(away.X, 0f, away.Y) * (radius * (stretch - 1f));
            float h = ground.HeightAt(c.X, c.Z);
            // Tilt the disc onto the slope so it neither floats nor sinks.
            float e = MathF.Max(0.5f, radius * 0.5f);
            // Central differences give the ground's normal: ground rising 1 per metre along x,
            // with e = 0.5, gives (-1, 1, 0) before normalising. The y part is at least 1, so the
            // length can't be zero.
            var n = Vector3.Normalize(new Vector3(ground.HeightAt(c.X - e, c.Z) - ground.HeightAt(c.X + e, c.Z), 2f * e,
                ground.HeightAt(c.X, c.Z - e) - ground.HeightAt(c.X, c.Z + e)));
            var tilt = Quaternion.Normalize(TiltFromUp(n));
            // Row vectors apply left to right: stretch and turn on the flat, size, tilt, then
            // place. The 0.08 lift keeps the disc from fighting the ground for depth.
            var m = alongSun * Matrix4x4.CreateScale(radius) * Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(c.X, h + 0.08f, c.Z);
            Raylib.DrawMesh(meshes.Get(blobDisc), litSmooth.Material, ViewMath.ToRaylib(m));
            Count(blobDisc);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static readonly Platform.Graphics.Material BlobMaterial = new() { BaseColor = new Rgba32(0, 0, 0, 110), Lit = false };

    static Quaternion TiltFromUp(Vector3 n)
    {
        var axis = Vector3.Cross(Vector3.UnitY, n);
        float s = axis.Length();
        return s < 1e-5f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, n.Y));
    }

    const float FlashReach = 9f; // metres the muzzle flash's light reaches
    static readonly Vector3 FlashColor = new(0.9f, 0.6f, 0.3f);

    // The muzzle flash lights whatever is near for a few hundredths of a second.
    void SetFlash(Particles? particles)
    {
        // With no particles the colour is black, which also clears the previous flash from the
        // shaders.
        float strength = particles?.FlashStrength ?? 0f;
        var pos = particles?.FlashPosition ?? Vector3.Zero;
        var color = FlashColor * strength;
        lit.SetFlash(pos, FlashReach, color);
        litSmooth.SetFlash(pos, FlashReach, color);
        instanced.SetFlash(pos, FlashReach, color);
        instancedSmooth.SetFlash(pos, FlashReach, color);
    }

    static bool HasViewModelParticles(Particles? particles)
    {
        if (particles == null) return false;
        var live = particles.Active;
        for (int i = 0; i < live.Length; i++) if (live[i].ViewModel) return true;
        return false;
    }

    // Camera-facing quads in three batches: soft puffs and flecks blended over the scene and lit
    // by it (ambient plus some sun), then flash stars added to the light behind them. The view
    // model's own particles are drawn in its pass, so a flash sits on the weapon's muzzle.
    void DrawParticles(Particles? particles, in FrameState f, bool viewModelPass)
    {
        if (particles == null || particles.Count == 0) return;
        // Flushes what is already queued, which would otherwise be drawn under the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = Vector3.Transform(Vector3.UnitX, f.CameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, f.CameraRotation);
        var s = RenderSettingsOrDefault;
        // Capped at 1.15, so bright light may lift a particle slightly above its own colour; Batch
        // clamps each channel to 255.
        var light = Vector3.Min(new Vector3(1.15f), ToVec3(s.AmbientSky) * 0.85f + ToVec3(s.SunColor, s.SunIntensity) * 0.45f);
        var live = particles.Active;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        int drawn = Batch(live, ParticleLook.Soft, sprites.Soft.Id, right, up, light, viewModelPass)
                    + Batch(live, ParticleLook.Fleck, Rlgl.GetTextureIdDefault(), right, up, light, viewModelPass);
        Rlgl.SetBlendMode(BlendMode.Additive);
        // A flash at the weapon's own muzzle shows round its sights too, as a flash does.
        if (viewModelPass) Rlgl.DisableDepthTest();
        drawn += Batch(live, ParticleLook.Glow, sprites.Star.Id, right, up, Vector3.One, viewModelPass);
        if (viewModelPass) Rlgl.EnableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        VisibleTriangles += drawn * 2;
        DrawCalls += 3;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static int Batch(ReadOnlySpan<Particle> live, ParticleLook look, uint texture, Vector3 right, Vector3 up, Vector3 light, bool viewModelPass)
    {
        int n = 0;
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(texture); // after Begin: a change of draw mode resets the batch's texture
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            if (p.Look != look || p.ViewModel != viewModelPass) continue;
            float life = p.Life01;
            // Puffs swell in over the first tenth of their life and thin out after.
            float fade = (1f - life * life) * MathF.Min(1f, life * 10f + (look == ParticleLook.Soft ? 0f : 1f));
            byte a = (byte)(p.Color.A * fade);
            // Half the quad's side: the corners lie one size either way from the centre.
            float size = p.Size * (1f + life * p.Growth);
            var rx = right * size;
            var uy = up * size;
            Rlgl.Color4ub((byte)MathF.Min(255f, p.Color.R * light.X), (byte)MathF.Min(255f, p.Color.G * light.Y), (byte)MathF.Min(255f, p.Color.B * light.Z), a);
            Rlgl.TexCoord2f(0f, 1f); Vertex(p.Position - rx - uy);
            Rlgl.TexCoord2f(1f, 1f); Vertex(p.Position + rx - uy);
            Rlgl.TexCoord2f(1f, 0f); Vertex(p.Position + rx + uy);
            Rlgl.TexCoord2f(0f, 0f); Vertex(p.Position - rx + uy);
            n++;
        }
        Rlgl.End();
        // Draws the quads now, while their texture and the caller's blend mode are still in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        return n;
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    void DrawDebug(DebugDraw debug)
    {
        var shapes = debug.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var c = ToColor(s.Color);
            if (!s.IsSphere) { Raylib.DrawLine3D(s.A, s.B, c); continue; }
            // A sphere is shown as three circles, one in each axis plane, each of 20 chords
            // spanning 18 degrees.
            const int Segments = 20;
            for (int k = 0; k < Segments; k++)
            {
                float a0 = k * MathF.Tau / Segments, a1 = (k + 1) * MathF.Tau / Segments;
                float c0 = MathF.Cos(a0) * s.Radius, s0 = MathF.Sin(a0) * s.Radius;
                float c1 = MathF.Cos(a1) * s.Radius, s1 = MathF.Sin(a1) * s.Radius;
                Raylib.DrawLine3D(s.A + new Vector3(c0, s0, 0), s.A + new Vector3(c1, s1, 0), c);
                Raylib.DrawLine3D(s.A + new Vector3(c0, 0, s0), s.A + new Vector3(c1, 0, s1), c);
                Raylib.DrawLine3D(s.A + new Vector3(0, c0, s0), s.A + new Vector3(0, c1, s1), c);
            }
        }
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
    }
}
