namespace Crossblade.Game.Services;

/// <summary>What a <see cref="SceneSingleton{T}"/> created while an earlier instance lives does.</summary>
public enum SingletonPolicy
{
    /// <summary>The new one becomes the instance, replacing the earlier one (which stays in its scene).</summary>
    NewestClaims,

    /// <summary>The earlier one stays the instance; the new one stays in the scene, unclaimed, and no operation reaches it.</summary>
    FirstKept,

    /// <summary>The earlier one stays the instance; the new one destroys its own node.</summary>
    FirstKeptCopiesLeave,
}
