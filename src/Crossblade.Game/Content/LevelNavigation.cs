using Crossblade.Platform.Navigation;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// Sits on a level's root and hands the level's navigation mesh to the navigation system when the
/// level becomes active (its enable step), so that the agents placed after it walk on this level.
/// When the level goes, it takes its mesh back, unless another level has set one meanwhile.
/// </summary>
internal sealed class LevelNavigation : Component
{
    /// <summary>The level's mesh, built with the level's instance.</summary>
    public NavMesh? Mesh { get; set; }

    protected override void OnEnable()
    {
        if (Mesh != null) NavigationSystem.For(Engine).SetMesh(Mesh);
    }

    protected override void OnDisable()
    {
        var navigation = NavigationSystem.For(Engine);
        if (Mesh != null && ReferenceEquals(navigation.Mesh, Mesh)) navigation.SetMesh(null);
    }
}
