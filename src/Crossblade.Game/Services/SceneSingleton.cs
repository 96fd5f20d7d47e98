using Crossblade.Platform;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Services;

/// <summary>
/// A component of which the game uses one at a time, recorded in the static <see cref="instance"/>
/// when it is created (the design's <c>GameController.instance</c>, <c>AudioManager.instance</c>, …).
/// What a later copy does is the type's <see cref="Policy"/>; a type that
/// <see cref="KeepsAcrossReloads"/> keeps its node through scene reloads once it holds the claim.
/// </summary>
/// <remarks>
/// An earlier instance counts only while it is present and lives in the scene of the engine that
/// creates the new copy: a destroyed one, or one left over from another engine, is no instance, so a
/// new engine never reaches into an old scene.
/// </remarks>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    /// <summary>
    /// The instance as last claimed: it may since have been destroyed, or belong to an engine that no
    /// longer runs. Readers guard it (<c>instance.OrNull()</c>, or <see cref="LiveIn"/>).
    /// </summary>
    public static T? instance;

    /// <summary>What a copy created while another instance lives does.</summary>
    protected virtual SingletonPolicy Policy => SingletonPolicy.NewestClaims;

    /// <summary>Whether the instance's node survives scene reloads.</summary>
    protected virtual bool KeepsAcrossReloads => false;

    /// <summary>The recorded instance when it is present and lives in the scene of <paramref name="engine"/>; otherwise null.</summary>
    protected static T? LiveIn(Engine? engine) =>
        engine != null && instance.IsPresent() && instance!.Node.Scene?.Engine == engine ? instance : null;

    protected sealed override void OnCreate()
    {
        var earlier = LiveIn(Engine);
        if (Policy != SingletonPolicy.NewestClaims && earlier != null && earlier != this)
        {
            if (Policy == SingletonPolicy.FirstKeptCopiesLeave) Engine.Scene.Destroy(Node);
            return;
        }
        instance = (T)this;
        if (KeepsAcrossReloads) Engine.Scene.KeepAcrossReloads(Node);
        OnClaimed();
    }

    /// <summary>
    /// The type's own creation step, in place of <see cref="Component.OnCreate"/>: runs once, right
    /// after this component has become <see cref="instance"/>, and not at all for a copy that yields.
    /// </summary>
    protected virtual void OnClaimed() { }
}
