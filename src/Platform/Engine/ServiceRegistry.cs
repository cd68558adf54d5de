namespace TalonRidge.Platform.Engine;

/// <summary>Subsystems reachable by type: the host registers input, physics, audio and services here.</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> services = new();

    /// <summary>Registers (or replaces) the implementation of <typeparamref name="T"/>.</summary>
    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The implementation of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The implementation of <typeparamref name="T"/>; throws with a fix-it message when missing.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered; the host must call Services.Set<{typeof(T).Name}>(...) at start-up.");
}
