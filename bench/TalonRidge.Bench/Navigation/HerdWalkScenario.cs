// Shows how the dinosaurs move over long stretches of game time, headless, with their full
// behaviour: 200 of the six species (a third hunting the player, a third patrolling, a third
// watching) in the valley for N minutes while the player jumps to another clearing every minute.
// Reported: agents that freeze (they want to move, yet get under 1 m from where they stood 20 s
// or more ago), and in 5 s samples how deep a body circle sinks into a collider's footprint and
// how deep two bodies overlap. Then the charge test: one hunter at a time runs at a player
// standing behind a large rock or among trees, 24 times; a charge arrives when the animal's bite
// lands on the player within 60 s.
using TalonRidge.Bench.AI;
using TalonRidge.Game;
using System.Numerics;
using TalonRidge.Game.Data;
using TalonRidge.Game.Dinosaurs;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Navigation;
using DinoAI = TalonRidge.Game.Dinosaurs.AI;

namespace TalonRidge.Bench.Navigation;

/// <summary>
/// The herd run and the charge run share the Scene built below, but nothing carries over from one
/// to the other: each loads its own runtime and disposes of it on return. Herd follows the animals
/// through Tracked records, while Charges spawns its hunters itself and leaves that list empty.
/// </summary>
internal static class HerdWalkScenario
{
    /// <summary>
    /// Game time moves in fixed steps of a sixtieth of a second whatever the machine's speed, so
    /// the limits in seconds here are game seconds, not wall-clock seconds.
    /// </summary>
    const float Dt = 1f / 60f;
    /// <summary>
    /// A freeze is FreezeSeconds spent less than FreezeProgress metres from an anchor point, so an
    /// animal pacing inside that circle counts as frozen too, however fast its legs move.
    /// </summary>
    const float FreezeSeconds = 20f, FreezeProgress = 1f, SampleSeconds = 5f;
    // Metres above the feet where a solid is in a body's way: the bake lets an animal step onto a
    // solid up to 0.45 m above the ground under it, and the ground slopes, so a low log or stone
    // counts only where it rises 0.6 m over the feet.
    const float BandLow = 0.6f, BandHigh = 1.8f;

    /// <summary>
    /// One animal's freeze bookkeeping. Its index in Scene.Tracked also indexes the position arrays
    /// in Herd, so a dead animal stays in the list and is skipped by its agent's state.
    /// </summary>
    sealed class Tracked
    {
        public required DinoAI Ai;
        public required NavMeshAgent Agent;
        public required string Species;
        public required int Role; // 0 hunting, 1 patrolling, 2 watching
        /// <summary>
        /// Where the animal stood when the current stretch began; progress is measured from here
        /// and not from the last frame, so slow creeping still adds up to a metre.
        /// </summary>
        public Vector3 Anchor;
        public float AnchorTime, LongestFreeze, FrozenTotal;
        /// <summary>
        /// Wanting is the previous frame's answer to whether it meant to move. Noted keeps one long
        /// freeze from being listed again on each later frame, until CloseFreeze clears it.
        /// </summary>
        public bool Wanting, Noted;
    }

    /// <summary>The herd for <paramref name="minutes"/> of game time; with <paramref name="failOnFreeze"/> the figures carry pass=false when any freeze reaches 20 s. <paramref name="seed"/> 1 is the standing run; others place the herd and move the player differently.</summary>
    public static Dictionary<string, object> Herd(float minutes = 20f, int count = 200, bool failOnFreeze = false, int seed = 1)
    {
        using var scene = Scene.Load(count, herd: true, seed);
        var rt = scene.Runtime;
        var tracked = scene.Tracked;
        // The player's moves draw from their own generator, apart from the one that places the
        // herd, so a different number of animals leaves the sequence of draws for the player's
        // jumps unchanged.
        var rng = new GameRandom(10 + seed);
        int frames = (int)(minutes * 60f / Dt);
        // Intervals are counted in whole frames, cut down by the cast: about 300 frames between
        // samples and about 3600 between the player's jumps.
        int sampleEvery = (int)(SampleSeconds / Dt), moveEvery = (int)(60f / Dt);
        var freezes = new List<string>();
        var overlaps = new List<string>();
        var colliderDepth = new List<float>();
        var pairDepth = new List<float>();
        int samples = 0, colliderOver = 0, pairOver = 0, maxPairsAtOnce = 0;
        var worstCollider = new Dictionary<string, float>();
        var colliderCases = new List<string>();
        // Each species needs its zero entry before the run, because the sampling below reads
        // worstCollider by key and a missing key would throw.
        foreach (var t in tracked) { t.Anchor = t.Agent.Transform.Position; worstCollider[t.Species] = 0f; }
        // Where each body stood the frame before and a second before, to tell a sample's overlap
        // that came in one step (a jump) from one that grew.
        var traceEnv = Environment.GetEnvironmentVariable("HERD_TRACE"); // slots:from:to, a debugging aid
        // A null set means no tracing. A value such as 3,17:120:180 prints the agents in slots 3
        // and 17 from 120 s to 180 s of game time.
        HashSet<int>? traceSlots = null; float traceFrom = 0f, traceTo = 0f;
        if (traceEnv != null) { var parts = traceEnv.Split(':'); traceSlots = parts[0].Split(',').Select(int.Parse).ToHashSet(); traceFrom = float.Parse(parts[1]); traceTo = float.Parse(parts[2]); }
        var before = new Vector3[tracked.Count];
        // A ring of the last 60 frames' starting positions, one row per frame and one column per
        // animal.
        var secondAgo = new Vector3[60, tracked.Count];

        for (int f = 1; f <= frames; f++)
        {
            // Positions must be stored before rt.Frame moves the animals. At f = 300 row 0 is
            // written, and row (300 + 1) % 60 = 1 still holds what frame 241 stored, which is
            // where the body stood 60 frames before the end of frame 300.
            for (int i = 0; i < tracked.Count; i++)
            {
                before[i] = tracked[i].Agent.Transform.Position;
                secondAgo[f % 60, i] = before[i];
            }
            rt.Frame(Dt);
            float now = rt.Time.Now;
            if (traceSlots != null && now >= traceFrom && now <= traceTo && f % 10 == 0)
                foreach (var t in tracked)
                    if (t.Agent.IsActiveAndEnabled && traceSlots.Contains(t.Agent.slot))
                    {
                        var p = t.Agent.Transform.Position;
                        Console.Error.WriteLine($"TRACE {now:0.00} slot {t.Agent.slot} {t.Species} at ({p.X:0.00}, {p.Z:0.00}) v({t.Agent.Velocity.X:0.00}, {t.Agent.Velocity.Z:0.00}) wants {t.Agent.WantsToMove} corner {t.Agent.NextCorner}/{t.Agent.PathCorners.Length} {t.Agent.Diagnostics()}");
                    }
            // With tracing on, the run stops once the window has passed, so the figures returned
            // then cover only the time up to that point and not the minutes asked for.
            if (traceSlots != null && now > traceTo) break;
            foreach (var t in tracked)
            {
                // TrackFreeze goes first, because it may move the anchor or clear Noted this very
                // frame; only a stretch that survives it is old enough to be described.
                TrackFreeze(t, now);
                if (t.Wanting && !t.Noted && now - t.AnchorTime >= FreezeSeconds) { t.Noted = true; freezes.Add(Describe(t)); }
            }
            if (f % moveEvery == 0) scene.MovePlayer(rng);
            if (f % sampleEvery == 0)
            {
                samples++;
                for (int i = 0; i < tracked.Count; i++)
                {
                    var t = tracked[i];
                    if (!t.Agent.IsActiveAndEnabled) continue; // killed in a fight: a body, no longer an agent
                    float d = scene.ColliderDepth(t.Agent.Transform.Position, t.Agent.Radius, out var solid);
                    // Clear animals add a 0 here, so the percentile is taken over every sample of
                    // a living animal. The pair list further down takes only real overlaps.
                    colliderDepth.Add(d);
                    if (d > 0.1f)
                    {
                        // Past 0.1 m the case is written out with the depth one frame and one
                        // second earlier. A jump reads like 0.00, 0.00 and then 0.40, while slow
                        // sinking shows the earlier figures already rising.
                        colliderOver++;
                        var p = t.Agent.Transform.Position;
                        var mesh = t.Agent.Mesh;
                        string onMesh = mesh == null ? "no mesh" : $"mesh r{mesh.Settings.AgentRadius:0.0} cell {mesh.MeshCell(p.X, p.Z)}";
                        float frameBefore = scene.ColliderDepth(before[i], t.Agent.Radius, out _), earlier = scene.ColliderDepth(secondAgo[(f + 1) % 60, i], t.Agent.Radius, out _);
                        colliderCases.Add($"{now:0}s {d:0.00} m (frame before {frameBefore:0.00}, 1 s before {earlier:0.00}): {t.Species} {RoleName(t.Role)} r{t.Agent.Radius:0.00} at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}) {onMesh} v{t.Agent.Velocity.Length():0.0} into {solid} | {t.Agent.Diagnostics()}");
                    }
                    if (d > worstCollider[t.Species]) worstCollider[t.Species] = d;
                }
                int pairsNow = 0;
                // Starting j at i + 1 visits each pair once and never pairs an animal with itself;
                // 200 animals make 19,900 pairs a sample.
                for (int i = 0; i < tracked.Count; i++)
                    for (int j = i + 1; j < tracked.Count; j++)
                    {
                        var a = tracked[i].Agent; var b = tracked[j].Agent;
                        if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
                        var pa = a.Transform.Position; var pb = b.Transform.Position;
                        // Bodies more than 2 m apart in height are not touching even if their
                        // circles cross on the map. PairDepth repeats this test because it is also
                        // called with older positions, whose heights may differ.
                        if (MathF.Abs(pa.Y - pb.Y) > 2f) continue;
                        float depth = PairDepth(a.Radius, b.Radius, pa, pb);
                        if (depth <= 0f) continue;
                        pairDepth.Add(depth);
                        // Shallow overlaps stay in pairDepth and can set the maximum, but only
                        // those deeper than 0.2 m are counted and described.
                        if (depth > 0.2f)
                        {
                            pairOver++; pairsNow++;
                            float frameBefore = PairDepth(a.Radius, b.Radius, before[i], before[j]), earlier = PairDepth(a.Radius, b.Radius, secondAgo[(f + 1) % 60, i], secondAgo[(f + 1) % 60, j]);
                            overlaps.Add($"{now:0}s {depth:0.00} m (frame before {frameBefore:0.00}, 1 s before {earlier:0.00}) at ({pa.X:0.0}, {pa.Z:0.0}): {tracked[i].Species} {RoleName(tracked[i].Role)} v{a.Velocity.Length():0.0} {a.Diagnostics()} | {tracked[j].Species} {RoleName(tracked[j].Role)} v{b.Velocity.Length():0.0} {b.Diagnostics()}");
                        }
                    }
                // pairsNow starts again with each sample, so this keeps the most crowded single
                // moment, whereas pairOver adds up over the whole run and counts a lasting overlap
                // once per sample.
                maxPairsAtOnce = Math.Max(maxPairsAtOnce, pairsNow);
            }
        }
        float end = rt.Time.Now;
        // A freeze still going on when the run ends has not been closed by movement, so it is
        // closed here; without this the longest ones would be missing from the totals below.
        foreach (var t in tracked) CloseFreeze(t, end);

        int froze = 0, over5 = 0, over15 = 0;
        Tracked? worst = null;
        foreach (var t in tracked)
        {
            // The three counts nest: an animal whose longest freeze was 1000 s is in all of them.
            // Each animal counts once, by its longest freeze, while the freezes list may name it
            // several times.
            if (t.LongestFreeze >= FreezeSeconds) froze++;
            if (t.LongestFreeze >= 300f) over5++;
            if (t.LongestFreeze >= 900f) over15++;
            if (worst == null || t.LongestFreeze > worst.LongestFreeze) worst = t;
        }
        // Percentile and the [^1] reads for the maxima both rely on ascending order.
        colliderDepth.Sort();
        pairDepth.Sort();
        var frozenBySpecies = new Dictionary<string, int>();
        foreach (var t in tracked)
            if (t.LongestFreeze >= FreezeSeconds) frozenBySpecies[t.Species] = frozenBySpecies.GetValueOrDefault(t.Species) + 1;
        var result = new Dictionary<string, object>
        {
            ["scenario"] = "nav-herd",
            ["seed"] = seed,
            ["game_minutes"] = minutes,
            ["dinosaurs"] = tracked.Count,
            ["alive_at_end"] = tracked.Count(t => t.Agent.IsActiveAndEnabled), // they fight each other
            ["holding_at_end"] = tracked.Count(t => t.Agent.IsActiveAndEnabled && t.Agent.IsHolding),
            ["frozen_20s_or_more"] = froze,
            ["frozen_5min_or_more"] = over5,
            ["frozen_15min_or_more"] = over15,
            ["frozen_by_species"] = frozenBySpecies,
            ["longest_freeze_s"] = Math.Round(worst?.LongestFreeze ?? 0f, 1),
            ["longest_freeze_who"] = worst == null ? "" : worst.Species + " " + RoleName(worst.Role),
            ["freezes"] = freezes.ToArray(),
            ["overlaps"] = overlaps.ToArray(),
            ["samples"] = samples,
            ["collider_depth_p99_m"] = Math.Round(Percentile(colliderDepth, 0.99), 3),
            ["collider_depth_max_m"] = Math.Round(colliderDepth.Count == 0 ? 0f : colliderDepth[^1], 3),
            ["collider_samples_over_0.1m"] = colliderOver,
            ["collider_cases"] = colliderCases.ToArray(),
            ["collider_depth_max_by_species_m"] = worstCollider.ToDictionary(k => k.Key, k => Math.Round(k.Value, 2)),
            ["agent_pair_depth_max_m"] = Math.Round(pairDepth.Count == 0 ? 0f : pairDepth[^1], 3),
            ["agent_pairs_over_0.2m"] = pairOver,
            ["agent_pairs_over_0.2m_at_once_max"] = maxPairsAtOnce,
        };
        // The pass key exists only when the caller asked for a verdict; otherwise the run just
        // reports figures.
        if (failOnFreeze) result["pass"] = froze == 0;
        return result;
    }

    /// <summary>24 charges, one hunter at a time, at a player behind a large rock or among trees.</summary>
    public static Dictionary<string, object> Charges(int charges = 24, float limitSeconds = 60f)
    {
        // No herd is placed, so the hunter spawned below is the only animal this method adds to
        // the valley at a time.
        using var scene = Scene.Load(0, herd: false);
        var rt = scene.Runtime;
        // There may be fewer sites than asked for, so the loop and the reported number of charges
        // go by sites.Count.
        var sites = scene.CoverSites(charges);
        var biters = new List<SpeciesData>();
        // A charge is judged by a landed bite, so a species without bite damage could never arrive
        // and is left out. At least one must remain, since the loop below takes a remainder by
        // biters.Count.
        foreach (var s in scene.Species) if (s.BiteDamage > 0f) biters.Add(s);
        int arrived = 0;
        var times = new List<float>();
        var failed = new List<string>();
        for (int i = 0; i < sites.Count; i++)
        {
            var (player, from, kind) = sites[i];
            var species = biters[i % biters.Count];
            scene.PlacePlayer(player);
            // The mesh follows the body radius, 0.12 of the body length held between 0.3 and 2.5
            // m: a 10 m animal walks the 1.2 m mesh.
            var mesh = scene.MeshFor(species);
            // The site was checked on the surface's own mesh, and this species may walk another,
            // so the start is snapped again. A site with no start is listed as missed and still
            // counts among the charges.
            if (!mesh.FindNearestPoint(from, new Vector3(6f, 4f, 6f), out var start)) { failed.Add(species.Id + " at " + kind + " " + i + ": no start"); continue; }
            SceneObject? dino = null;
            // The callback places the animal on its start, turned level towards the player, and
            // sets it hunting. It also hands the object out through dino, which the lines after
            // the call use at once.
            rt.Templates.Instantiate(species.Id, o =>
            {
                var d = player - start; d.Y = 0f;
                o.Transform.SetPositionAndRotation(start, MathEx.LookRotation(d, Vector3.UnitY));
                o.GetComponent<DinoAI>()!.huntPlayer = true;
                dino = o;
            });
            float t0 = rt.Time.Now;
            bool reached = false;
            var bite = dino!.GetComponent<NPCAttack>()!;
            // The limit is in game time, and the test comes before the frame, so a charge may run
            // up to one step past limitSeconds.
            while (rt.Time.Now - t0 < limitSeconds)
            {
                rt.Frame(Dt);
                if (bite.BitesLanded > 0) { reached = true; break; } // a bite lands only with the player in reach and in sight
            }
            if (reached) { arrived++; times.Add(rt.Time.Now - t0); }
            else
            {
                // For a miss, the distance left is measured on the map from the animal's position
                // at time-out to the spot where the player was placed, with height left out.
                var p = dino!.Transform.Position;
                failed.Add(species.Id + " at " + kind + " " + i + ": " + Vector2.Distance(new(p.X, p.Z), new(player.X, player.Z)).ToString("0.0") + " m short");
            }
            // The hunter is removed whether it bit or not, and a frame is run before the next
            // site, so hunters do not pile up from charge to charge.
            rt.Destroy(dino!);
            rt.Frame(Dt);
        }
        // Only arrivals have a time, so misses do not weigh on the median or the maximum. With 10
        // arrivals the median is index 5, the upper of the two middle ones; with none both read
        // -1.
        times.Sort();
        return new Dictionary<string, object>
        {
            ["scenario"] = "nav-charge",
            ["charges"] = sites.Count,
            ["arrived"] = arrived,
            ["seconds_median"] = times.Count == 0 ? -1 : Math.Round(times[times.Count / 2], 1),
            ["seconds_max"] = times.Count == 0 ? -1 : Math.Round(times[^1], 1),
            ["missed"] = failed,
        };
    }

    /// <summary>
    /// Called once per animal after each frame. A stretch starts when the animal begins to want to
    /// move, and ends when it stops wanting or gets a metre away. Losing the wish for a single
    /// frame therefore restarts the clock.
    /// </summary>
    static void TrackFreeze(Tracked t, float now)
    {
        var a = t.Agent;
        // The agent's own wish first: one holding its place in a crowd at its goal is queueing, not frozen.
        bool wants = a.IsActiveAndEnabled && a.WantsToMove && a.HasPath && !a.IsStopped && a.Speed > 0.1f && a.RemainingDistance > a.StoppingDistance + 0.3f;
        var p = a.Transform.Position;
        // While the animal does not want to move, the anchor follows it every frame, so time spent
        // standing by choice never counts and the next stretch starts from where it then stands.
        if (!wants || !t.Wanting)
        {
            if (t.Wanting) CloseFreeze(t, now);
            t.Anchor = p; t.AnchorTime = now; t.Wanting = wants;
            return;
        }
        // Example: anchored at 100 s and a metre away at 118 s, the stretch is 18 s, which is no
        // freeze; the anchor then jumps to the new spot and timing starts afresh.
        if (Vector2.Distance(new(p.X, p.Z), new(t.Anchor.X, t.Anchor.Z)) >= FreezeProgress)
        {
            CloseFreeze(t, now);
            t.Anchor = p; t.AnchorTime = now;
        }
    }

    // What a freeze looked like when it reached FreezeSeconds, to find it again.
    static string Describe(Tracked t)
    {
        var a = t.Agent;
        var p = a.Transform.Position;
        var corners = a.PathCorners;
        // Once the last corner has been passed there is no next one, and the animal's own position
        // is printed in its place.
        var next = a.NextCorner < corners.Length ? corners[a.NextCorner] : p;
        return $"{t.Species} {RoleName(t.Role)} from {t.AnchorTime:0}s at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}) to ({a.Destination.X:0.0}, {a.Destination.Z:0.0}), " +
            $"next corner ({next.X:0.0}, {next.Z:0.0}) of {corners.Length}, remaining {a.RemainingDistance:0.0} m, speed {a.Velocity.Length():0.00}, holding {a.IsHolding}, {a.PathStatus}, r{a.Radius:0.0} {a.Diagnostics()}";
    }

    /// <summary>
    /// Ends the current stretch at now and keeps it if it is the longest so far, even when shorter
    /// than FreezeSeconds. It restarts the time but not the position, so a caller that goes on
    /// tracking must set Anchor itself.
    /// </summary>
    static void CloseFreeze(Tracked t, float now)
    {
        t.Noted = false;
        float span = now - t.AnchorTime;
        if (span > t.LongestFreeze) t.LongestFreeze = span;
        if (span >= FreezeSeconds) t.FrozenTotal += span;
        t.AnchorTime = now;
    }

    /// <summary>
    /// Overlap on the map of two body circles: radii 1.2 and 0.8 with centres 1.7 m apart give 0.3.
    /// A negative result is the gap between them, and shows as such in the earlier depths of a
    /// report.
    /// </summary>
    static float PairDepth(float ra, float rb, Vector3 pa, Vector3 pb) =>
        MathF.Abs(pa.Y - pb.Y) > 2f ? 0f : ra + rb - Vector2.Distance(new(pa.X, pa.Z), new(pb.X, pb.Z));

    static string RoleName(int role) => role switch { 0 => "hunting", 1 => "patrolling", _ => "watching" };

    /// <summary>
    /// Takes an ascending list and reads one element without interpolating: 150 values at 0.99 give
    /// index 148. The clamp keeps q = 1 inside the list, and an empty list gives 0.
    /// </summary>
    static float Percentile(List<float> sorted, double q) => sorted.Count == 0 ? 0f : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];

    // The valley with the player and, for the herd, the dinosaurs.
    sealed class Scene : IDisposable
    {
        public required RuntimeAssembly Assembly;
        public required HuntingGround Ground;
        public required IReadOnlyList<SpeciesData> Species;
        /// <summary>
        /// Gathered once while the scene is built, and used by ColliderDepth for the whole run.
        /// </summary>
        public required List<NavObstacle> Solids;
        public readonly List<Tracked> Tracked = new();
        public Runtime Runtime => Assembly.Runtime;
        /// <summary>
        /// The assembly owns the runtime, so the scene's objects must not be used after this.
        /// </summary>
        public void Dispose() => Assembly.Dispose();

        /// <summary>
        /// Builds everything inside a scene registered for this purpose and loaded at once. The
        /// builder fills the local scene as it runs, which is why the local is checked only after
        /// LoadImmediately.
        /// </summary>
        public static Scene Load(int count, bool herd, int seed = 1)
        {
            var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = seed }, RuntimeParts.Physics | RuntimeParts.Kit);
            var rt = assembly.Runtime;
            var content = GameContent.Register(rt, new ContentOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), DataDir = Path.Combine(Path.GetTempPath(), "talonridge-herdwalk") });
            Scene? scene = null;
            rt.Scenes.RegisterOutsideBuild("HerdWalk", r =>
            {
                var ground = HuntingGround.Build(r, content, w => new Vector2(w.Clearings[0].Center.X, w.Clearings[0].Center.Z));
                // Enough hit points that bites do not kill the player, so the hunters keep a live
                // target throughout the run and across successive charges.
                ground.Player.FpsPlayer.HitPoints = 1e12f;
                // Templates are registered before the early return below, since the charge run has
                // no herd but still instantiates species by their id.
                DinosaurTemplates.Register(r, content.Species);
                scene = new Scene { Assembly = assembly, Ground = ground, Species = content.Species, Solids = NavBakeInput.CollectStaticObstacles(r, ValleyNavigation.ObstacleMask) };
                if (!herd) return;
                var rng = new GameRandom(6 + seed);
                var clearings = ground.World.Clearings;
                for (int i = 0; i < count; i++)
                {
                    // Species, clearing and role all cycle with i. With six species, i = 4 and i =
                    // 10 are both species 4 in role 1, so a species keeps the same role
                    // throughout; 200 animals split into 67, 67 and 66.
                    var species = content.Species[i % content.Species.Count];
                    var around = clearings[i % clearings.Count];
                    int role = i % 3;
                    HerdPlacement.Place(r, species, around, scene.MeshFor(species), rng, i, role, (o, ai) =>
                        scene.Tracked.Add(new Tracked { Ai = ai, Agent = o.GetComponent<NavMeshAgent>()!, Species = species.Id, Role = role }));
                }
            });
            rt.Scenes.LoadImmediately("HerdWalk");
            return scene ?? throw new InvalidOperationException("the scene did not build");
        }

        // The mesh the species walks: the template's agent picks it by its radius.
        public NavMesh MeshFor(SpeciesData species) =>
            NavMeshSurface.Of(Runtime).MeshFor(Math.Clamp(species.BodyLength * 0.12f, 0.3f, 2.5f)) ?? throw new InvalidOperationException("the valley has no navigation mesh");

        /// <summary>
        /// Teleports the player to the given feet position with no rotation; nothing is walked, so
        /// the hunters have to find a new way from one frame to the next.
        /// </summary>
        public void PlacePlayer(Vector3 feet)
        {
            var walker = Ground.Player.Player.GetComponent<FpsWalker>()!;
            walker.MovePlayer(feet, Quaternion.Identity);
        }

        // A clearing picked by the generator, its ground under the player's feet.
        public void MovePlayer(GameRandom rng)
        {
            var clearings = Ground.World.Clearings;
            var c = clearings[rng.Range(0, clearings.Count)];
            var mesh = NavMeshSurface.Of(Runtime).Mesh!;
            // If no walkable point is found in the clearing its centre is used. Nothing rules out
            // the clearing the player is already in, so a jump may be a short one.
            if (!mesh.RandomPointInRadius(c.Center, c.Radius, rng, out var p)) p = c.Center;
            PlacePlayer(p);
        }

        // How far the agent's body circle reaches into the footprint of a solid that stands in
        // the band above its feet (0 when clear).
        public float ColliderDepth(Vector3 p, float r, out string solid)
        {
            // Starting at 0 turns the negative gaps of PenetrationDepth into clear, with an empty
            // solid name. The result is the deepest single solid, not a sum over several.
            float depth = 0f;
            solid = "";
            float y0 = p.Y + BandLow, y1 = p.Y + BandHigh;
            foreach (var s in Solids)
            {
                s.FootprintBounds(out float minX, out float minZ, out float maxX, out float maxZ);
                // A cheap test of the circle's bounding square against the solid's bounds, so the
                // exact shape is worked out just for solids close by.
                if (p.X + r < minX || p.X - r > maxX || p.Z + r < minZ || p.Z - r > maxZ) continue;
                float inside = PenetrationDepth(s, p.X, p.Z, y0, y1, r);
                if (inside > depth) { depth = inside; solid = $"{s.Shape} at ({s.Center.X:0.00}, {s.Center.Y:0.00}, {s.Center.Z:0.00}) r{s.Radius:0.00} half ({s.HalfExtents.X:0.00}, {s.HalfExtents.Y:0.00}, {s.HalfExtents.Z:0.00}) a ({s.PointA.X:0.00}, {s.PointA.Y:0.00}, {s.PointA.Z:0.00}) b ({s.PointB.X:0.00}, {s.PointB.Y:0.00}, {s.PointB.Z:0.00})"; }
            }
            return depth;
        }

        /// <summary>
        /// How far a circle of radius r at (x, z) reaches into the part of the solid between
        /// heights y0 and y1. It is negative when the circle stops short, and 0 when the solid does
        /// not reach the band.
        /// </summary>
        static float PenetrationDepth(NavObstacle s, float x, float z, float y0, float y1, float r)
        {
            switch (s.Shape)
            {
                case NavObstacleShape.Sphere:
                    {
                        // dy is the height from the centre to the nearer edge of the band, or 0
                        // inside it; the sphere is then cut there. Radius 1 with the centre 0.2 m
                        // above the feet gives dy 0.4 and a cut of radius 0.92, so a 0.5 m body
                        // 1.2 m away sinks about 0.22 m.
                        float dy = s.Center.Y < y0 ? y0 - s.Center.Y : s.Center.Y > y1 ? s.Center.Y - y1 : 0f;
                        if (dy >= s.Radius) return 0f;
                        float cross = MathF.Sqrt(s.Radius * s.Radius - dy * dy);
                        return r + cross - Vector2.Distance(new(x, z), new(s.Center.X, s.Center.Z));
                    }
                case NavObstacleShape.Capsule:
                    {
                        // Upright trunks: the axis point nearest the band.
                        var lo = s.PointA.Y < s.PointB.Y ? s.PointA : s.PointB;
                        var hi = s.PointA.Y < s.PointB.Y ? s.PointB : s.PointA;
                        // Between the two end points the trunk has its full radius. Only when the
                        // whole axis lies below or above the band does the rounded end count, cut
                        // down as for a sphere.
                        float dy = hi.Y < y0 ? y0 - hi.Y : lo.Y > y1 ? lo.Y - y1 : 0f;
                        if (dy >= s.Radius) return 0f;
                        float cross = MathF.Sqrt(s.Radius * s.Radius - dy * dy);
                        // The lower end stands for the whole axis on the map, which holds because
                        // the trunk is upright.
                        return r + cross - Vector2.Distance(new(x, z), new(lo.X, lo.Z));
                    }
                // Any shape that is neither sphere nor capsule is measured as a box through its
                // half extents and rotation.
                default:
                    {
                        // The box in its own frame; the valley's boxes turn about the vertical only.
                        var inv = Quaternion.Conjugate(s.Rotation);
                        // Both heights are set to 0, so the turn back into the box's frame stays
                        // in the ground plane.
                        var local = Vector3.Transform(new Vector3(x, 0f, z) - new Vector3(s.Center.X, 0f, s.Center.Z), inv);
                        float top = s.Center.Y + s.HalfExtents.Y, bottom = s.Center.Y - s.HalfExtents.Y;
                        if (top < y0 || bottom > y1) return 0f;
                        // Signed distances past the side faces, negative inside. Half extents 2 by
                        // 1 and a local point (2.3, 1.4) give 0.3 and 0.4.
                        float ox = MathF.Abs(local.X) - s.HalfExtents.X, oz = MathF.Abs(local.Z) - s.HalfExtents.Z;
                        float outside = MathF.Sqrt(MathF.Max(ox, 0f) * MathF.Max(ox, 0f) + MathF.Max(oz, 0f) * MathF.Max(oz, 0f));
                        // Outside, the distance runs to the nearest edge or corner, 0.5 in that
                        // example, so a 0.8 m body sinks 0.3 m. With the centre inside, the
                        // nearest face counts as negative: at (1.5, 0) it is -0.5 and the depth
                        // 1.3 m.
                        float signed = outside > 0f ? outside : MathF.Max(ox, oz);
                        return r - signed;
                    }
            }
        }

        // Places where the player stands behind a large rock or among trees, and the side a charge
        // comes from: the solid between the two.
        public List<(Vector3 Player, Vector3 From, string Kind)> CoverSites(int count)
        {
            var mesh = NavMeshSurface.Of(Runtime).Mesh!;
            var world = Ground.World;
            var rocks = new List<StaticObstacle>();
            var trees = new List<StaticObstacle>();
            foreach (var o in world.Obstacles)
            {
                if (o.Kind == "rock" && o.FootprintRadius >= 1.5f) rocks.Add(o);
                else if (o.Kind == "tree") trees.Add(o);
            }
            var sites = new List<(Vector3, Vector3, string)>();
            // A fixed seed, independent of the scene's, so the same valley gives the same sites on
            // each run and results can be compared.
            var rng = new GameRandom(17);
            // Rocks fill the first half of the list, and trees are tried only after that. The
            // guard ends the search after 20,000 tries, including those spent on an empty list, so
            // the result may be shorter than count.
            int half = count / 2, guard = 0;
            while (sites.Count < count && guard++ < 20000)
            {
                bool rock = sites.Count < half;
                var list = rock ? rocks : trees;
                if (list.Count == 0) continue;
                var o = list[rng.Range(0, list.Count)];
                if (!rock)
                {
                    // Among trees: at least two more trunks within 6 m.
                    int near = 0;
                    // The tree itself is at distance 0 and is counted, so near must reach 3 for
                    // two others to stand close.
                    foreach (var t in trees) if (Vector2.Distance(new(t.Center.X, t.Center.Z), new(o.Center.X, o.Center.Z)) < 6f) near++;
                    if (near < 3) continue;
                }
                float a = rng.Range(0f, MathF.PI * 2f);
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                // The player stands 0.9 m outside the footprint: 2.9 m from the centre of a rock
                // with a 2 m radius.
                var behind = o.Center + dir * (o.FootprintRadius + 0.9f);
                float h = world.Terrain.HeightAt(behind.X, behind.Z);
                // The && binds tighter than the ||: a spot without finite ground is refused, and
                // one off the mesh is refused only if no mesh point lies close by.
                if (!float.IsFinite(h) || float.IsNaN(mesh.HeightAt(behind.X, behind.Z)) && !mesh.FindNearestPoint(new Vector3(behind.X, h, behind.Z), new Vector3(1.5f, 2f, 1.5f), out _)) continue;
                var player = new Vector3(behind.X, h, behind.Z);
                // The start lies 30 m from the solid's centre in the opposite direction, which
                // puts the solid on the straight line to the player.
                var from = o.Center - dir * 30f;
                from.Y = world.Terrain.HeightAt(from.X, from.Z);
                // Without the connection test a charge could fail just because no way exists,
                // which would say nothing about steering round cover.
                if (!mesh.FindNearestPoint(from, new Vector3(4f, 4f, 4f), out var start) || !mesh.AreConnected(start, player)) continue;
                bool taken = false;
                // Sites keep 6 m between player positions, so the charges do not test one spot
                // again and again.
                foreach (var (p, _, _) in sites) if (Vector3.Distance(p, player) < 6f) taken = true;
                if (taken) continue;
                sites.Add((player, start, rock ? "rock" : "trees"));
            }
            return sites;
        }
    }
}
