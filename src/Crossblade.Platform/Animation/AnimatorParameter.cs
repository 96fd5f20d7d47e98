namespace Crossblade.Platform.Animation;

/// <summary>A named parameter of a state machine with its default value (the value after a rebind).</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, bool defaultBool)
    {
        Name = name;
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultBool = defaultBool;
    }

    internal string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The starting value of a float parameter.</summary>
    public float DefaultFloat { get; }

    /// <summary>The starting value of a bool parameter (triggers always start cleared).</summary>
    internal bool DefaultBool { get; }

    public override string ToString() => $"{Type} {Name}";
}
