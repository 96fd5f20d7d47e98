using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// Sits on a themed level: while the level is in the scene its own sun lights it, so the scene's
/// plain sun is switched off, and switched on again when the level goes. Only for show.
/// </summary>
public sealed class LevelPlace : Component
{
    private readonly List<DirectionalLight> _found = new();
    private readonly List<DirectionalLight> _switchedOff = new();

    /// <summary>The place's own sun, under the level.</summary>
    public DirectionalLight? Sun { get; set; }

    protected override void OnEnable()
    {
        var roots = Engine.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (ReferenceEquals(roots[i], Node)) continue;
            _found.Clear();
            roots[i].GetComponentsInChildren(_found);
            foreach (var light in _found)
            {
                if (ReferenceEquals(light, Sun) || !light.Enabled) continue;
                light.Enabled = false;
                _switchedOff.Add(light);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var light in _switchedOff)
            if (light.IsAlive) light.Enabled = true;
        _switchedOff.Clear();
    }
}
