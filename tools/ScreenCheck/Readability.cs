// Renders the valley at dusk with a dinosaur of each species standing side-on 60 m from the
// hunter, looking towards the sun and away from it, and measures how well it reads: the
// animal's pixels are the difference between the frame with it and the same frame without it
// (nothing else moves between the two), and its contrast is the luminance ratio of those pixels
// against a ring of pixels round them (3 to 10 px out).
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TalonRidge.Desktop.Rendering;
using TalonRidge.Game.Data;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Hosting;

namespace TalonRidge.ScreenCheck;

public static class Readability
{
    public sealed record Sample(string Species, int Quality, float BearingToSun, int Pixels, double AnimalLuminance, double RingLuminance)
    {
        public double Contrast => (Math.Max(AnimalLuminance, RingLuminance) + 0.05) / (Math.Min(AnimalLuminance, RingLuminance) + 0.05);
    }

    /// <summary>Renders and measures; needs a display (run under Xvfb).</summary>
    public static List<Sample> Run(int width, int height, float distance, string? shotsDir)
    {
        var samples = new List<Sample>();
        var species = SpeciesData.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json"));
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "readability");
        foreach (int quality in new[] { QualitySettings.LowLevel, QualitySettings.HighLevel })
        {
            using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Graphics | RuntimeParts.Physics);
            var runtime = assembly.Runtime;
            assembly.Quality!.SetQualityLevel(quality);
            var world = WorldBuilder.Build(runtime, new WorldOptions { Seed = 1 });
            var settings = runtime.Services.Require<RenderSettings>();
            var start = world.Clearings[0].Center;
            var camObj = runtime.CreateObject("Main Camera");
            camObj.Tag = ViewCamera.MainCameraTag;
            var cam = camObj.AddComponent<ViewCamera>();
            cam.fieldOfView = 60f;
            using var renderer = new WorldRenderer();
            float sunYaw = MathF.Atan2(settings.SunDirection.X, settings.SunDirection.Z) * 180f / MathF.PI;
            var eyeFeet = new Vector3(start.X, world.Terrain.HeightAt(start.X, start.Z), start.Z);
            var bearings = ClearBearings(world, eyeFeet, distance, sunYaw);
            foreach (var s in species)
                foreach (float bearing in bearings)
                {
                    float yaw = sunYaw + bearing;
                    var dir = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
                    var eye = new Vector3(start.X, world.Terrain.HeightAt(start.X, start.Z) + 1.7f, start.Z);
                    var at = eye + dir * distance;
                    at.Y = world.Terrain.HeightAt(at.X, at.Z);
                    var dino = DinosaurRig.Build(runtime, s, at, yaw + 90f);
                    runtime.Frame(1f / 60f); // wakes and poses it
                    camObj.Transform.Position = eye;
                    var look = at + Vector3.UnitY * MathF.Max(0.6f, s.BodyLength * 0.15f) - eye;
                    float pitch = -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * 180f / MathF.PI;
                    camObj.Transform.Rotation = MathEx.FromEuler(pitch, yaw, 0f);
                    var with = Render(runtime, renderer, width, height);
                    dino.SetActive(false);
                    var without = Render(runtime, renderer, width, height);
                    runtime.Destroy(dino);
                    runtime.Frame(1f / 60f);
                    var sample = Measure(s.Id, quality, bearing, with, without);
                    samples.Add(sample);
                    if (shotsDir != null)
                    {
                        Directory.CreateDirectory(shotsDir);
                        SavePng(with, Path.Combine(shotsDir, $"q{quality}-{s.Id}-{bearing:0}.png"));
                    }
                }
        }
        Raylib.CloseWindow();
        return samples;
    }

    // Bearings from the sun (the one nearest towards it, the nearest across, the nearest away) along
    // which nothing stands within 3 m of the line from the hunter to 15 m past the animal, so it is
    // seen against the valley and not hidden in a wood.
    static float[] ClearBearings(WorldDescription world, Vector3 eye, float distance, float sunYaw)
    {
        bool Clear(float bearing)
        {
            float yaw = (sunYaw + bearing) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var from = new Vector2(eye.X, eye.Z);
            foreach (var o in world.Obstacles)
            {
                var p = new Vector2(o.Center.X, o.Center.Z) - from;
                float along = Vector2.Dot(p, dir);
                if (along < 0f || along > distance + 15f) continue;
                if (MathF.Abs(p.X * dir.Y - p.Y * dir.X) < 3f + o.FootprintRadius) return false;
            }
            return true;
        }
        var picked = new List<float>();
        foreach (float target in new[] { 0f, 90f, 180f })
            for (int step = 0; step <= 18; step++)
            {
                float b = target + (step % 2 == 0 ? 1 : -1) * (step + 1) / 2 * 5f;
                if (Clear(b)) { picked.Add(b); break; }
            }
        return picked.ToArray();
    }

    static unsafe Screen Render(Runtime runtime, WorldRenderer renderer, int w, int h)
    {
        Raylib.BeginDrawing();
        renderer.Draw(runtime, w, h);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            return new Screen(img.Width, img.Height, bytes);
        }
        finally { Raylib.UnloadImage(img); }
    }

    static unsafe void SavePng(Screen s, string path)
    {
        fixed (byte* p = s.Rgba)
        {
            var img = new Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(img, path);
        }
    }

    /// <summary>Contrast of the pixels that differ between the two frames against the ring round them.</summary>
    public static Sample Measure(string species, int quality, float bearing, Screen with, Screen without)
    {
        int w = with.Width, h = with.Height;
        var mask = new bool[w * h];
        int count = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r0, g0, b0) = with[x, y];
                var (r1, g1, b1) = without[x, y];
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 12) { mask[y * w + x] = true; count++; }
            }
        // Distance (in pixels, the larger of dx and dy) to the nearest animal pixel, up to 10.
        var near = new byte[w * h];
        Array.Fill(near, (byte)255);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (!mask[y * w + x]) continue;
                for (int dy = -10; dy <= 10; dy++)
                    for (int dx = -10; dx <= 10; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                        byte d = (byte)Math.Max(Math.Abs(dx), Math.Abs(dy));
                        if (d < near[yy * w + xx]) near[yy * w + xx] = d;
                    }
            }
        // The animal's own pixels are the mask's interior (its rim is blended with the background
        // by the edge filter); a body too thin to have one is taken whole.
        bool Inside(int x, int y) => x > 0 && y > 0 && x < w - 1 && y < h - 1
            && mask[y * w + x] && mask[y * w + x - 1] && mask[y * w + x + 1] && mask[(y - 1) * w + x] && mask[(y + 1) * w + x];
        int interior = 0;
        for (int i = 0; i < mask.Length; i++) if (Inside(i % w, i / w)) interior++;
        bool useInterior = interior >= 30;
        double animal = 0, ring = 0;
        int animalCount = 0, ringCount = 0;
        for (int i = 0; i < mask.Length; i++)
        {
            int x = i % w, y = i / w;
            if (mask[i]) { if (!useInterior || Inside(x, y)) { animal += with.Luminance(x, y); animalCount++; } }
            else if (near[i] >= 3 && near[i] <= 10) { ring += without.Luminance(x, y); ringCount++; }
        }
        return new Sample(species, quality, bearing, count, animalCount > 0 ? animal / animalCount : 0, ringCount > 0 ? ring / ringCount : 0);
    }
}
