namespace Crossblade.Platform.Scene;

/// <summary>
/// A description of a node tree with its components and their authored fields. Instantiating it
/// runs the factory, which builds a fresh detached tree, so every instance is independent.
/// Templates are compared by identity (the object pools key on them).
/// </summary>
public sealed class Template
{
    private readonly Func<Node> _factory;

    public Template(string name, Func<Node> factory)
    {
        Name = name;
        _factory = factory;
    }

    public string Name { get; }

    /// <summary>Builds a detached tree; the scene runs its lifecycle when it is added.</summary>
    internal Node Build() => _factory();

    public override string ToString() => $"Template({Name})";
}
