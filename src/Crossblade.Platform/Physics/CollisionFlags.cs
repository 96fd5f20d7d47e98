namespace Crossblade.Platform.Physics;

/// <summary>Where a <see cref="CharacterMover"/> touched something during one move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>A wall or other steep surface.</summary>
    Sides = 1,

    /// <summary>A ceiling: a surface whose normal points mostly down.</summary>
    Above = 2,

    /// <summary>Ground: a surface whose normal points mostly up.</summary>
    Below = 4,
}
