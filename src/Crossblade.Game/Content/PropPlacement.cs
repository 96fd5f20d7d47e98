using System.Numerics;
using Crossblade.Game.Art.Places.Props;

namespace Crossblade.Game.Content;

/// <summary>One prop set down beside the road: its shape, where its foot stands, its turn about y (radians) and its size.</summary>
public sealed record PropPlacement(PropShape Shape, Vector3 Position, float Yaw, float Scale)
{
    public Matrix4x4 Transform => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateRotationY(Yaw) * Matrix4x4.CreateTranslation(Position);

    /// <summary>The points along the prop's foot line, each the centre of a round foot of <see cref="FootRadius"/>.</summary>
    public Vector3[] FootPoints()
    {
        if (Shape.HalfLength <= 0f) return [Position];
        var along = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw)) * (Shape.HalfLength * Scale);
        return [Position - along, Position - along * 0.5f, Position, Position + along * 0.5f, Position + along];
    }

    public float FootRadius => Shape.Radius * Scale;

    /// <summary>A circle about the position that holds the whole foot.</summary>
    public float ReachRadius => (Shape.Radius + Shape.HalfLength) * Scale;
}
