namespace Crossblade.Platform.Animation;

/// <summary>One rig in a <see cref="RigBuilder"/>, with a switch; an inactive layer is evaluated at weight 0.</summary>
public sealed class RigLayer
{
    public RigLayer(Rig rig, bool active = true)
    {
        Rig = rig ?? throw new ArgumentNullException(nameof(rig));
        Active = active;
    }

    public Rig Rig { get; set; }

    internal bool Active { get; set; }
}
