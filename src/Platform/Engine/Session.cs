// What the game on one runtime keeps for as long as that runtime lives: the live instance of each
// of its singletons and its per-run state objects. It stands where process-wide statics would,
// so two runtimes (two tests side by side, a benchmark beside a test) never see each other's game.
// Main thread only, like the objects it holds.
namespace TalonRidge.Platform.Engine;

/// <summary>The per-runtime home of the game's singletons and run state.</summary>
public sealed class Session
{
    readonly Dictionary<Type, Component> singletons = new();
    readonly Dictionary<Type, object> states = new();

    /// <summary>The session of the runtime running on this flow of control, or null when there is none.</summary>
    public static Session? Current => Runtime.Current?.Session;

    /// <summary>The live singleton of type <typeparamref name="T"/>; a destroyed one reads as null.</summary>
    public T? Live<T>() where T : Component =>
        singletons.TryGetValue(typeof(T), out var c) && Component.Live(c) ? (T)c : null;

    /// <summary>Makes <paramref name="instance"/> the singleton of type <typeparamref name="T"/> (null clears it).</summary>
    public void SetLive<T>(T? instance) where T : Component
    {
        if (instance == null) singletons.Remove(typeof(T));
        else singletons[typeof(T)] = instance;
    }

    /// <summary>The run state object of type <typeparamref name="T"/>, made the first time it is asked for.</summary>
    public T State<T>() where T : class, new()
    {
        if (states.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        states[typeof(T)] = made;
        return made;
    }
}
