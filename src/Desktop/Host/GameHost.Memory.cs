// Memory after a scene load: the builders leave their garbage behind (planning grids, meshes
// before upload, painted pictures), and steady frames allocate nothing, so no collection would
// ever come to reclaim it. One compacting collection once the new scene has been drawn (its
// meshes uploaded) gives it back, inside the hitch the load makes anyway.
using System.Runtime;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    bool collectAfterLoad;
    string loadedScene = "";

    void WatchSceneLoads() => runtime.Scenes.SceneLoaded += scene =>
    {
        collectAfterLoad = true;
        loadedScene = scene.Name;
        NoteSceneLoad(scene.Name);
    };

    /// <summary>Called between frames: collects and compacts once after each scene load.</summary>
    void CollectAfterLoad()
    {
        if (!collectAfterLoad) return;
        collectAfterLoad = false;
        intervalHasLoad = true; // the next interval holds the collection
        var before = MemoryReading.Now();
        CompactHeap();
        log.Engine.Info($"memory after loading '{loadedScene}': {before} before its collection, {MemoryReading.Now()} after");
    }

    // The managed heap (live after the last collection, and what the collector holds from the
    // system), and the process's resident set and its high-water mark, in MB.
    readonly record struct MemoryReading(long HeapMb, long CommittedMb, long ResidentMb, long PeakMb)
    {
        public static MemoryReading Now()
        {
            var gc = GC.GetGCMemoryInfo();
            long rss = 0, hwm = 0;
            try
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
                }
            }
            catch (IOException) { }
            return new MemoryReading(gc.HeapSizeBytes >> 20, gc.TotalCommittedBytes >> 20, rss >> 10, hwm >> 10);
        }

        static long Kb(string line) => long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long kb) ? kb : 0;

        public override string ToString() => $"managed {HeapMb} MB (committed {CommittedMb}), resident {ResidentMb} MB (peak {PeakMb})";
    }

    static void CompactHeap()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
