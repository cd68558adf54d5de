// Memory after a scene load: the builders leave their garbage behind (planning grids, meshes
// before upload, painted pictures), and steady frames allocate nothing, so no collection would
// ever come to reclaim it. One compacting collection once the new scene has been drawn (its
// meshes uploaded) gives it back, inside the hitch the load makes anyway.
using System.Runtime;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    bool collectAfterLoad;

    void WatchSceneLoads() => runtime.Scenes.SceneLoaded += scene =>
    {
        collectAfterLoad = true;
        NoteSceneLoad(scene.Name);
    };

    /// <summary>Called between frames: collects and compacts once after each scene load.</summary>
    void CollectAfterLoad()
    {
        if (!collectAfterLoad) return;
        collectAfterLoad = false;
        intervalHasLoad = true; // the next interval holds the collection
        CompactHeap();
    }

    static void CompactHeap()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
