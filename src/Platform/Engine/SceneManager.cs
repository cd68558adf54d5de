// Scenes are code: a builder per scene creates its objects and sets their fields. A load
// replaces every object not marked to survive; it happens at the end of the frame that asked
// for it (blocking form) or of the frame after (non-blocking form).
namespace TalonRidge.Platform.Engine;

/// <summary>Name and build index of a scene.</summary>
public readonly record struct SceneInfo(string Name, int BuildIndex);

/// <summary>Progress of a non-blocking scene load.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>True once the scene has replaced the previous one.</summary>
    public bool IsDone { get; internal set; }
    /// <summary>0 while waiting, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;
    internal int FramesToWait;
    internal bool DueNow;
    internal int BuildIndex;
}

/// <summary>The scene registry and loader.</summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly List<(string Name, Action<Runtime> Build)> scenes = new();
    readonly List<(string Name, Action<Runtime> Build)> extras = new(); // reachable by name only
    readonly List<SceneLoadOperation> requests = new();

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>The scene now active (empty name and index -1 before the first load).</summary>
    public SceneInfo ActiveScene { get; private set; } = new("", -1);

    /// <summary>Raised after a scene has been built and its objects awoken.</summary>
    public event Action<SceneInfo>? SceneLoaded;

    /// <summary>Number of registered scenes.</summary>
    public int SceneCount => scenes.Count;

    /// <summary>Names of the registered scenes: build order first, then those outside it.</summary>
    public IEnumerable<string> SceneNames
    {
        get
        {
            foreach (var s in scenes) yield return s.Name;
            foreach (var s in extras) yield return s.Name;
        }
    }

    /// <summary>Registers a scene at the next build index.</summary>
    public void Register(string name, Action<Runtime> build)
    {
        if (IsRegistered(name)) throw new ArgumentException($"Scene '{name}' is registered twice.");
        scenes.Add((name, build));
    }

    /// <summary>Registers a scene outside the build order: loaded by name only, its build index reads -1.</summary>
    public void RegisterOutsideBuild(string name, Action<Runtime> build)
    {
        if (IsRegistered(name)) throw new ArgumentException($"Scene '{name}' is registered twice.");
        extras.Add((name, build));
    }

    /// <summary>True when a scene of that name exists, in the build order or outside it.</summary>
    public bool IsRegistered(string name) => IndexOf(name) >= 0 || ExtraIndexOf(name) >= 0;

    /// <summary>Build index of a scene name, or -1 (also for scenes outside the build order).</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++) if (scenes[i].Name == name) return i;
        return -1;
    }

    int ExtraIndexOf(string name)
    {
        for (int i = 0; i < extras.Count; i++) if (extras[i].Name == name) return i;
        return -1;
    }

    // Scenes outside the build order are addressed internally as -2, -3, ...
    static int ExtraHandle(int extraIndex) => -2 - extraIndex;

    /// <summary>Loads a scene by name at the end of this frame.</summary>
    public void LoadScene(string name) => Request(Resolve(name), 0);

    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => Request(buildIndex, 0);

    /// <summary>Loads a scene by name without blocking; it completes a frame later.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => Request(Resolve(name), 1);

    /// <summary>Loads a scene by build index without blocking.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Request(buildIndex, 1);

    /// <summary>Marks the root of an object's hierarchy to survive scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.survivesLoads = true;
    }

    /// <summary>Loads a scene now, outside the frame loop (the host's first scene, tests).</summary>
    public void LoadImmediately(int buildIndex) => Load(buildIndex);

    /// <summary>Loads a scene by name now.</summary>
    public void LoadImmediately(string name)
    {
        int i = Resolve(name);
        if (i == -1) throw new ArgumentException($"Unknown scene '{name}'. Known scenes: {string.Join(", ", SceneNames)}.");
        Load(i);
    }

    int Resolve(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) return i;
        int e = ExtraIndexOf(name);
        if (e >= 0) return ExtraHandle(e);
        runtime.Log.Engine.Warn($"scene '{name}' is not registered; known scenes: {string.Join(", ", SceneNames)}");
        return -1;
    }

    SceneLoadOperation Request(int index, int framesToWait)
    {
        var op = new SceneLoadOperation { BuildIndex = index, FramesToWait = framesToWait };
        bool extra = index <= -2 && -2 - index < extras.Count;
        if (!extra && (index < 0 || index >= scenes.Count))
        {
            if (index >= scenes.Count) runtime.Log.Engine.Warn($"scene build index {index} is not registered ({scenes.Count} scenes)");
            op.IsDone = true; // nothing will load
            return op;
        }
        requests.Add(op);
        return op;
    }

    internal void ProcessRequests()
    {
        if (requests.Count == 0) return;
        int chosen = -1;
        for (int i = 0; i < requests.Count; i++)
        {
            var op = requests[i];
            op.DueNow = op.FramesToWait == 0;
            if (op.FramesToWait > 0) { op.FramesToWait--; continue; }
            chosen = i; // the last request due this frame wins
        }
        if (chosen < 0) return;
        var winner = requests[chosen];
        // Every request due now is settled by the one load; later ones stay queued.
        for (int i = requests.Count - 1; i >= 0; i--)
        {
            if (!requests[i].DueNow) continue;
            requests[i].IsDone = requests[i] != winner;
            requests.RemoveAt(i);
        }
        Load(winner.BuildIndex);
        winner.IsDone = true;
    }

    void Load(int index)
    {
        runtime.DestroySceneObjects();
        var (name, build) = index >= 0 ? scenes[index] : extras[-2 - index];
        ActiveScene = new SceneInfo(name, index >= 0 ? index : -1);
        runtime.BeginSceneHandle();
        runtime.BeginBuild();
        try { build(runtime); }
        finally { runtime.EndBuild(); }
        runtime.Time.MarkLevelLoaded();
        runtime.Log.Engine.Info(index >= 0 ? $"scene '{name}' loaded (build index {index})" : $"scene '{name}' loaded (outside the build order)");
        SceneLoaded?.Invoke(ActiveScene);
    }
}
