// A herd of wandering dinosaurs of every species on the bench terrain, headless: the whole
// simulation frame (physics, poses, animation, wandering) and a sight ray per animal every 0.3 s,
// at 1, 10, 50 and 200 animals: p50/p95/p99 frame time and managed bytes a frame.
using TalonRidge.Bench.Engine;
using System.Diagnostics;
using System.Numerics;
using TalonRidge.Bench.Physics;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Bench.Creatures;

/// <summary>
/// Builds a new physics world for each herd size, fills it with wandering rigs, warms it up, then
/// times the frames one by one. The random generator is reseeded for each size and drawn from in
/// the same order, so animal 5 starts in the same place in the herd of 10 as in that of 200. When
/// the sample is over, animal 0 takes a huge hit, and the bytes of that call and of the next 120
/// frames are reported apart from the herd's average.
/// </summary>
internal static class HerdScenario
{
    // One sight ray per animal every 0.3 s, the way the dinosaurs look for the player.
    sealed class Looker : Component
    {
        public float NextSeconds;
        /// <summary>
        /// Reused for each ray, so the looker adds no new list to the bytes counted per frame.
        /// </summary>
        readonly List<RaycastHit> hits = new(16);
        protected override void Update()
        {
            if (Time.Now < NextSeconds) return;
            // Counted from the frame that cast, not from the planned time, so a late ray shifts
            // the later ones and is not made up for by a burst.
            NextSeconds = Time.Now + 0.3f;
            var eye = Transform.Position + new Vector3(0f, 1.2f, 0f);
            Runtime.Services.Require<PhysicsWorld>().RaycastAll(eye, Transform.Forward, 50f, LayerMask.Sight, hits);
        }
    }

    public static Dictionary<string, object> Run(int warmup = 300, int frames = 1800)
    {
        var species = SpeciesData.LoadAll(ContentEntry.Load(Path.Combine(AppContext.BaseDirectory, "content", "species.json")));
        var result = new Dictionary<string, object> { ["scenario"] = "herd", ["frame_dt"] = "1/60" };
        foreach (int count in new[] { 1, 10, 50, 200 })
        {
            using var w = new PhysicsBenchWorld(dynamicBodies: 0);
            var terrain = w.Terrain;
            Func<float, float, float> ground = terrain.SampleHeight;
            var rng = new Random(5);
            float size = PhysicsBenchWorld.Cells * PhysicsBenchWorld.CellSize;
            for (int i = 0; i < count; i++)
            {
                var s = species[i % species.Count];
                // Keeps the start points 60 units inside each edge, which leaves room for the
                // wander circle.
                float x = 60f + rng.NextSingle() * (size - 120f), z = 60f + rng.NextSingle() * (size - 120f);
                var dino = DinosaurRig.Build(w.Runtime, s, new Vector3(x, ground(x, z), z), rng.NextSingle() * 360f, s.Id + i);
                var wander = dino.AddComponent<CreatureWander>();
                // Six units off with a radius of 6, so the animal starts on the rim of its circle.
                wander.Centre = new Vector3(x + 6f, 0f, z);
                wander.Radius = 6f;
                // Animals 0, 3, 6 and so on run; the herd of one is therefore a single runner.
                wander.Speed = i % 3 == 0 ? s.RunSpeed * 0.8f : s.WalkSpeed;
                wander.GroundHeight = ground;
                // Spreads the first rays over 0.3 s, or 18 frames: about 11 a frame for 200
                // animals instead of all 200 at once.
                dino.AddComponent<Looker>().NextSeconds = rng.NextSingle() * 0.3f;
            }
            for (int i = 0; i < warmup; i++) w.Runtime.Frame(1f / 60f);
            var times = new double[frames];
            long before = Allocations.Total();
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                w.Runtime.Frame(1f / 60f);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long allocated = Allocations.Total() - before;
            int livingBodies = w.Physics.BodyCount;
            // A kill: the shot's damage, the death, and the frames after it while the body falls.
            var victim = w.Runtime.Find(species[0].Id + "0")!.GetComponent<TalonRidge.Platform.Kit.CharacterDamage>()!;
            // Read after the lookup, so the name string built for it is not charged to the kill.
            long k0 = Allocations.Total();
            victim.ApplyDamage(new TalonRidge.Platform.Kit.DamageInfo(1e6f, victim.Transform.Position + Vector3.UnitY, Vector3.UnitX, 200f, TalonRidge.Platform.Kit.DamageSource.Player, null, false));
            long killBytes = Allocations.Total() - k0;
            long f0 = Allocations.Total();
            for (int i = 0; i < 120; i++) w.Runtime.Frame(1f / 60f);
            long afterKill = Allocations.Total() - f0;
            // Sorting makes an index a percentile: of 1800 frames, p95 is entry 1710.
            Array.Sort(times);
            result["n" + count] = new Dictionary<string, object>
            {
                ["p50_ms"] = Math.Round(times[frames / 2], 3),
                ["p95_ms"] = Math.Round(times[(int)(frames * 0.95)], 3),
                ["p99_ms"] = Math.Round(times[(int)(frames * 0.99)], 3),
                ["bytes_per_frame"] = Math.Round((double)allocated / frames, 1),
                ["physics_bodies_alive"] = livingBodies,
                ["kill_bytes"] = killBytes,
                ["bytes_in_120_frames_after_kill"] = afterKill,
            };
        }
        return result;
    }
}
