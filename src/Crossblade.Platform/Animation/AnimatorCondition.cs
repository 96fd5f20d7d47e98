namespace Crossblade.Platform.Animation;

/// <summary>One test a transition makes of a parameter.</summary>
internal sealed class AnimatorCondition
{
    internal AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold)
    {
        Mode = mode;
        Parameter = parameter;
        Threshold = threshold;
    }

    internal AnimatorConditionMode Mode { get; }

    /// <summary>The name of the parameter tested.</summary>
    internal string Parameter { get; }

    /// <summary>The value a float is compared with.</summary>
    internal float Threshold { get; }

    /// <summary>The parameter's index in its controller, resolved when the controller is indexed (-1: no such parameter, never true).</summary>
    internal int ParameterIndex { get; set; } = -1;

    public override string ToString() => Mode switch
    {
        AnimatorConditionMode.If => Parameter,
        AnimatorConditionMode.IfNot => "!" + Parameter,
        AnimatorConditionMode.Greater => $"{Parameter} > {Threshold}",
        _ => $"{Parameter} < {Threshold}",
    };
}
