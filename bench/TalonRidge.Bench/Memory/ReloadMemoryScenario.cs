// Whether a level load leaves anything of the one before: the same career level loaded again and
// again in one runtime, live managed bytes after a compacting collection after each load, and
// whether the first load's dinosaur is gone by the last (a reference check beside the bytes).
using TalonRidge.Game;
using TalonRidge.Game.Flow;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Bench.Memory;

internal static class ReloadMemoryScenario
{
    public static Dictionary<string, object> Run(int level = 1, int loads = 5)
    {
        var r = new Dictionary<string, object> { ["scenario"] = "reload-memory", ["level"] = level };
        var options = new WorldOptions { Seed = HuntingGround.ValleySeed };
        using var assembly = MemoryRuntime.Create("reload-memory");
        var rt = assembly.Runtime;
        WorldColliders.PrepareAsync(assembly.Physics!, options).GetAwaiter().GetResult();
        WeakReference? firstDinosaur = null;
        var live = new List<long>();
        for (int i = 0; i < loads; i++)
        {
            DirectStart.Prepare(rt, GameUtils.CAREER_MODE, level);
            rt.Scenes.LoadImmediately(SceneNames.GamePlay);
            for (int f = 0; f < 10; f++) rt.Frame(1f / 60f);
            firstDinosaur ??= FirstDinosaur(rt);
            live.Add(LiveBytes());
        }
        r["live_mb"] = string.Join(" ", live.Select(b => (b / 1048576.0).ToString("0.0")));
        r["growth_after_second_mb"] = Math.Round((live[^1] - live[Math.Min(1, live.Count - 1)]) / 1048576.0, 1);
        r["first_dinosaur_collected"] = firstDinosaur is { IsAlive: false };
        return r;
    }

    // Not inlined, so no local of the caller keeps the dinosaur.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference? FirstDinosaur(Runtime rt)
    {
        foreach (var o in rt.Objects)
            if (o.GetComponent<TalonRidge.Game.Dinosaurs.AI>() != null) return new WeakReference(o);
        return null;
    }

    static long LiveBytes()
    {
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        return GC.GetTotalMemory(false);
    }
}
