// Where the memory of a valley load goes, headless and in-process: live managed bytes (after a
// full collection) and resident memory after each step: the valley's plan (terrain, its chunk
// meshes and physics mesh, vegetation), the scene objects, the colliders (the terrain's 131k
// triangles in the physics world), the sound bank, and career level 1 on top. Also the time of
// the steps that run on the main thread or behind the loading cover.
using System.Diagnostics;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Flow;
using TalonRidge.Game.Sounds;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;

namespace TalonRidge.Bench.Memory;

internal static class LoadMemoryScenario
{
    public static Dictionary<string, object> Run()
    {
        var r = new Dictionary<string, object> { ["scenario"] = "load-memory" };
        var options = new WorldOptions { Seed = HuntingGround.ValleySeed };
        using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.All);
        var rt = assembly.Runtime;
        GameContent.Register(rt, new ContentOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDir = Directory.CreateTempSubdirectory("load-memory").FullName,
        });
        Note(r, "start");
        var sw = Stopwatch.StartNew();
        WorldColliders.PrepareAsync(assembly.Physics!, options).GetAwaiter().GetResult();
        r["plan_and_physics_on_worker_ms"] = sw.ElapsedMilliseconds;
        Note(r, "plan_and_physics");
        sw.Restart();
        var world = WorldBuilder.Build(rt, options);
        WorldColliders.Add(rt, world);
        rt.Frame(1f / 60f);
        r["world_and_colliders_main_thread_ms"] = sw.ElapsedMilliseconds;
        Note(r, "world_and_colliders");
        sw.Restart();
        SoundBank.Shared.WarmUp();
        r["sound_bank_ms"] = sw.ElapsedMilliseconds;
        Note(r, "sound_bank");
        DirectStart.Prepare(rt, GameUtils.CAREER_MODE, 1);
        sw.Restart();
        rt.Scenes.LoadImmediately(SceneNames.GamePlay);
        r["level1_scene_build_ms"] = sw.ElapsedMilliseconds;
        for (int i = 0; i < 10; i++) rt.Frame(1f / 60f);
        Note(r, "level1");
        return r;
    }

    static void Note(Dictionary<string, object> r, string stage)
    {
        r[stage + "_live_mb"] = GC.GetTotalMemory(true) >> 20;
        r[stage + "_resident_mb"] = ProcStatus.Kilobytes(Environment.ProcessId, "VmRSS") >> 10;
    }
}
