namespace Nestward.Platform.Core;

/// <summary>
/// The platform services a host provides (preferences store, data folder, advertising, link
/// opener …), one instance per type. Hosts register them; components ask for them.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered service, made by <paramref name="make"/> and registered on first use.</summary>
    public T GetOrAdd<T>(Func<ServiceRegistry, T> make) where T : class
    {
        if (Get<T>() is { } existing) return existing;
        var made = make(this);
        Set(made);
        return made;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service: the host must register one");
}
