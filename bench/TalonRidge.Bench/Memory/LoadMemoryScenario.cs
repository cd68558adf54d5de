// Where the memory of a valley load goes, headless and in-process: live managed bytes and
// resident memory after each step (after a compacting collection): the valley's plan (terrain, its chunk
// meshes and physics mesh, vegetation), the scene objects, the colliders (the terrain's field of
// 131k triangles in the physics world), the sound bank, career level 1 on top and then level 2 (the
// bot's level change, which set the windowed run's peak). Each step also reports its own peak
// resident (the kernel's high-water mark is reset before it), so a step's transient shows beside
// what it leaves. Also the time of the steps that run on the main thread or behind the loading
// cover.
using System.Diagnostics;
using TalonRidge.Game;
using TalonRidge.Game.Flow;
using TalonRidge.Game.Sounds;
using TalonRidge.Game.World;
using TalonRidge.Platform.Audio;

namespace TalonRidge.Bench.Memory;

internal static class LoadMemoryScenario
{
    public static Dictionary<string, object> Run()
    {
        var r = new Dictionary<string, object> { ["scenario"] = "load-memory" };
        var options = new WorldOptions { Seed = HuntingGround.ValleySeed };
        using var assembly = MemoryRuntime.Create("load-memory");
        var rt = assembly.Runtime;
        Note(r, "start");
        ResetPeak();
        var sw = Stopwatch.StartNew();
        WorldColliders.PrepareAsync(assembly.Physics!, options).GetAwaiter().GetResult();
        r["plan_and_physics_on_worker_ms"] = sw.ElapsedMilliseconds;
        Note(r, "plan_and_physics");
        ResetPeak();
        sw.Restart();
        var world = WorldBuilder.Build(rt, options);
        WorldColliders.Add(rt, world);
        rt.Frame(1f / 60f);
        r["world_and_colliders_main_thread_ms"] = sw.ElapsedMilliseconds;
        Note(r, "world_and_colliders");
        ResetPeak();
        sw.Restart();
        SoundBank.Shared.WarmUp();
        r["sound_bank_ms"] = sw.ElapsedMilliseconds;
        long bankBytes = 0;
        foreach (var p in typeof(SoundBank).GetProperties())
        {
            if (p.GetValue(SoundBank.Shared) is AudioClip c) bankBytes += c.SampleBytes;
            else if (p.GetValue(SoundBank.Shared) is IReadOnlyList<AudioClip> list) foreach (var x in list) bankBytes += x.SampleBytes;
        }
        r["sound_bank_samples_mb"] = Math.Round(bankBytes / 1048576.0, 1);
        Note(r, "sound_bank");
        foreach (int level in new[] { 1, 2 })
        {
            ResetPeak();
            DirectStart.Prepare(rt, GameUtils.CAREER_MODE, level);
            sw.Restart();
            rt.Scenes.LoadImmediately(SceneNames.GamePlay);
            r[$"level{level}_scene_build_ms"] = sw.ElapsedMilliseconds;
            for (int i = 0; i < 10; i++) rt.Frame(1f / 60f);
            Note(r, $"level{level}");
        }
        return r;
    }

    // The peak resident of the steps to come starts from what is resident now.
    static void ResetPeak()
    {
        try { File.WriteAllText($"/proc/{Environment.ProcessId}/clear_refs", "5"); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // After a compacting collection that hands free memory back, as the game does after a load,
    // so that resident is what the step keeps and not the collector's spare room.
    static void Note(Dictionary<string, object> r, string stage)
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        r[stage + "_live_mb"] = GC.GetTotalMemory(false) >> 20;
        r[stage + "_resident_mb"] = ProcStatus.Kilobytes(Environment.ProcessId, "VmRSS") >> 10;
        r[stage + "_peak_resident_mb"] = ProcStatus.Kilobytes(Environment.ProcessId, "VmHWM") >> 10;
    }
}
