namespace Crossblade.Platform;

/// <summary>
/// Facilities of one engine that are made on first use (the indicator system, the audio device).
/// One instance per type.
/// </summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _services = new();

    internal T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make();
        _services[typeof(T)] = made;
        return made;
    }

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var found) ? (T)found : null;
}
