namespace TalonRidge.Platform.Engine;

/// <summary>Stored templates by name: builders that make an object hierarchy in the active scene.</summary>
public sealed class TemplateRegistry
{
    readonly Runtime runtime;
    readonly Dictionary<string, Func<Runtime, SceneObject>> builders = new(StringComparer.Ordinal);

    internal TemplateRegistry(Runtime runtime) => this.runtime = runtime;

    /// <summary>Registers (or replaces) a template.</summary>
    public void Register(string name, Func<Runtime, SceneObject> build) => builders[name] = build;

    /// <summary>True when a template of that name exists.</summary>
    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Makes an instance; its components' Awake and OnEnable have run when this returns.</summary>
    public SceneObject Instantiate(string name) => Instantiate(name, null);

    /// <summary>Makes an instance placed at a world position and rotation before its components wake (so physics bodies start there).</summary>
    public SceneObject Instantiate(string name, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Instantiate(name, o => o.Transform.SetPositionAndRotation(position, rotation));

    /// <summary>Makes an instance and lets <paramref name="configure"/> set its values before its components' Awake and OnEnable run.</summary>
    public SceneObject Instantiate(string name, Action<SceneObject>? configure)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new InvalidOperationException($"Template '{name}' is not registered; it is required content. Register it with Templates.Register.");
        runtime.BeginBuild();
        try
        {
            var obj = build(runtime);
            configure?.Invoke(obj);
            return obj;
        }
        finally { runtime.EndBuild(); }
    }
}
