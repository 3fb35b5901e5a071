namespace Timberhaul.Runtime;

/// <summary>
/// Services the host hands to the game (store, clock, random, audio ...), looked up by interface type.
/// </summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _services = new();

    public void Register<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    public T Get<T>()
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var service))
        {
            return (T)service;
        }

        throw new InvalidOperationException($"No service of type {typeof(T).Name} is registered with the engine.");
    }

    public T? TryGet<T>()
        where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    public bool Has<T>()
        where T : class => _services.ContainsKey(typeof(T));
}
