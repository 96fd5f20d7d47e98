using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Animation;

/// <summary>
/// Runs IK rigs on a body. <see cref="Build"/> collects the constraints of its layers' rigs and
/// from then on the <see cref="AnimationSystem"/> evaluates them every frame after the animators,
/// layer by layer, each at its rig's weight times its own. <see cref="Clear"/> stops that and forgets
/// the collected constraints. Constraints added to a rig after the build take part after the next build.
/// </summary>
public sealed class RigBuilder : Component
{
    private readonly List<RigLayer> _layers = new();
    private readonly List<RigLayer> _builtLayers = new();
    private readonly List<TwoBoneIKConstraint> _builtConstraints = new();
    private readonly List<TwoBoneIKConstraint> _scratch = new();

    /// <summary>The rigs this builder runs, in evaluation order.</summary>
    public List<RigLayer> Layers => _layers;

    /// <summary>Whether the rigs have been built and are being evaluated.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>The constraints collected by the last build (empty after a clear).</summary>
    internal IReadOnlyList<TwoBoneIKConstraint> Constraints => _builtConstraints;

    /// <summary>Collects the constraints of every layer's rig again and starts evaluating them each frame.</summary>
    public void Build()
    {
        ReleaseAll();
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            var rig = layer.Rig;
            if (rig == null || !rig.IsAlive) continue;
            _scratch.Clear();
            rig.GetConstraints(_scratch);
            for (int k = 0; k < _scratch.Count; k++)
            {
                _builtLayers.Add(layer);
                _builtConstraints.Add(_scratch[k]);
            }
        }
        _scratch.Clear();
        IsBuilt = true;
        if (IsInScene && IsActiveAndEnabled) AnimationSystem.For(Engine).Register(this);
    }

    /// <summary>Stops evaluating and forgets the built constraints; bones no animator drives get their pose from before the IK back.</summary>
    public void Clear()
    {
        ReleaseAll();
        IsBuilt = false;
        if (IsInScene) AnimationSystem.For(Engine).Unregister(this);
    }

    /// <summary>Solves every built constraint once, in layer order.</summary>
    internal void Evaluate()
    {
        if (!IsBuilt) return;
        for (int i = 0; i < _builtConstraints.Count; i++)
        {
            var constraint = _builtConstraints[i];
            if (!constraint.IsAlive) continue;
            var layer = _builtLayers[i];
            var rig = layer.Rig;
            float weight = 0f;
            if (layer.Active && rig != null && rig.IsAlive && rig.IsActiveAndEnabled && constraint.IsActiveAndEnabled)
                weight = MathX.Clamp01(rig.Weight) * MathX.Clamp01(constraint.Weight);
            constraint.Solve(weight);
        }
    }

    protected internal override void OnEnable()
    {
        if (IsBuilt) AnimationSystem.For(Engine).Register(this);
    }

    protected internal override void OnDisable()
    {
        if (IsInScene) AnimationSystem.For(Engine).Unregister(this);
    }

    private void ReleaseAll()
    {
        for (int i = _builtConstraints.Count - 1; i >= 0; i--)
            if (_builtConstraints[i].IsAlive) _builtConstraints[i].Release();
        _builtConstraints.Clear();
        _builtLayers.Clear();
    }
}
