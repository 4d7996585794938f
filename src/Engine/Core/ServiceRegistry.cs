namespace Rotorstrike.Engine;

/// <summary>
/// Per-instance services found by type: lets a library define an interface that the game
/// implements (and registers at start-up) without referencing the game.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public bool Remove<T>() where T : class => _services.Remove(typeof(T));
}
