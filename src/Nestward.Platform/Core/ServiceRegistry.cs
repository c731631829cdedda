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

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service: the host must register one");
}
