using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Platform.Maths;

namespace Crossblade.Game.Content;

/// <summary>A level file as read from disk, before it becomes a template.</summary>
public sealed class LevelData
{
    public int Level { get; init; }
    public string? Theme { get; init; }
    public PointData Start { get; init; } = new("PlayerStart", Vector3.Zero, Vector3.Zero);
    public PointData ReachTarget { get; init; } = new("ReachTarget", Vector3.Zero, Vector3.Zero);
    public List<PointData> SpawnCentres { get; } = new();
    public List<WaveData> Waves { get; } = new();
    public List<VolumeData> Gates { get; } = new();
    public VolumeData? Finish { get; set; }
    public List<BlockData> Ground { get; } = new();
    public List<BlockData> Props { get; } = new();
    public List<JumpLinkData> JumpLinks { get; } = new();
}

/// <summary>A named point with a position and Euler rotation in degrees.</summary>
public sealed record PointData(string Name, Vector3 Position, Vector3 Rotation);

public sealed class WaveData
{
    public bool IsAutoStart { get; init; } = true;
    public List<WaveItemData> Items { get; } = new();
}

public sealed record WaveItemData(
    EnemyCharacter.UnitDifficulty Difficulty,
    int Count,
    string SpawnUnitsCenter,
    float WaveItemStartDelay,
    float MinSpawnDelayBetweenUnits,
    float MaxSpawnDelayBetweenUnits,
    bool DontMove);

/// <summary>A trigger volume: a box at a position, turned about y, with a size.</summary>
public sealed record VolumeData(string Name, Vector3 Position, float RotationY, Vector3 Size);

/// <summary>
/// A solid block of level geometry with a colour. The top face of a walkable block is part of the
/// level's navigation mesh.
/// </summary>
public sealed record BlockData(string Name, Vector3 Position, Vector3 Rotation, Vector3 Size, Color Color, bool Walkable = false);

/// <summary>
/// A jump link between two points on walkable top faces (world units), one-way from start to end
/// unless bidirectional.
/// </summary>
public sealed record JumpLinkData(string Name, Vector3 Start, Vector3 End, bool Bidirectional);
