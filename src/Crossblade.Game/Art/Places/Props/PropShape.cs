using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Places.Props;

/// <summary>
/// A prop's mesh, standing on the origin, and the ground it takes: a round foot of
/// <see cref="Radius"/> around each point of a line <see cref="HalfLength"/> either side of the
/// origin along local x (0 for a round prop), and how tall it stands.
/// </summary>
public sealed record PropShape(PropKind Kind, Mesh Mesh, float Radius, float HalfLength, float Height)
{
    /// <summary>Thick and tall enough to hide a fighter from the camera behind.</summary>
    public bool Bulky => Height > 1.8f && Radius > 0.35f;

    /// <summary>Taller than the camera's eye over the road.</summary>
    public bool Tall => Height > 1.8f;
}
