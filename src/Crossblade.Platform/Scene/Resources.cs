namespace Crossblade.Platform.Scene;

/// <summary>
/// Loads templates by resource path ("LEVELS/Level-7"). Providers are registered per path prefix;
/// a provider answers null when it has nothing at that path. Loaded templates are cached, so the
/// same path gives the same template (and the same pool) for the life of the engine.
/// </summary>
public sealed class Resources
{
    private readonly List<(string prefix, Func<string, Template?> provider)> _providers = new();
    private readonly Dictionary<string, Template?> _cache = new(StringComparer.Ordinal);

    /// <summary>Registers a provider for every path that starts with <paramref name="prefix"/>.</summary>
    public void Register(string prefix, Func<string, Template?> provider) => _providers.Add((prefix, provider));

    /// <summary>Registers one template under an exact path.</summary>
    public void Register(string path, Template template) => _cache[path] = template;

    /// <summary>The template at this path, or null when no provider has one.</summary>
    public Template? Load(string path)
    {
        if (_cache.TryGetValue(path, out var cached)) return cached;
        Template? found = null;
        foreach (var (prefix, provider) in _providers)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            found = provider(path);
            if (found != null) break;
        }
        // A missing path is not cached: content can be fixed on disk between runs of a test.
        if (found != null) _cache[path] = found;
        return found;
    }
}
