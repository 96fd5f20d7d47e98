namespace Crossblade.Game.Content;

/// <summary>
/// The ranges a level file must keep to. Each lies far beyond what the shipped levels use (given
/// in brackets) and well inside what a run can play: a level inside them builds in a moment, keeps
/// its frame short and its enemies few enough to fit in memory, and its navigation mesh can be
/// built from every block. A file outside them is reported by <c>--validate</c> and, at run time,
/// treated as missing (the random-level fallback), like a malformed one.
/// </summary>
internal static class LevelLimits
{
    /// <summary>Every coordinate of every point, block, volume and jump link, in world units, either side of 0 [223].</summary>
    public const float MaxCoordinate = 5000f;

    /// <summary>Euler angles and turns about y, in degrees, either side of 0 [90].</summary>
    public const float MaxAngle = 360f;

    /// <summary>The least side of a ground block or prop [0.06].</summary>
    public const float MinBlockSide = 0.01f;

    /// <summary>The greatest side of a ground block or prop [366].</summary>
    public const float MaxBlockSide = 2000f;

    /// <summary>The least side of a gate or the finish [0.6].</summary>
    public const float MinVolumeSide = 0.05f;

    /// <summary>The greatest side of a gate or the finish [7].</summary>
    public const float MaxVolumeSide = 200f;

    /// <summary>Ground blocks of one level [33]; the navigation mesh joins each walkable one to every other, so this bounds the time a level takes to build.</summary>
    public const int MaxGroundBlocks = 500;

    /// <summary>Props of one level [64].</summary>
    public const int MaxProps = 500;

    /// <summary>Spawn centres of one level [5].</summary>
    public const int MaxSpawnCentres = 100;

    /// <summary>Gates of one level [3].</summary>
    public const int MaxGates = 100;

    /// <summary>Jump links of one level [3].</summary>
    public const int MaxJumpLinks = 100;

    /// <summary>Waves of one level [5].</summary>
    public const int MaxWaves = 100;

    /// <summary>Items of one wave [3].</summary>
    public const int MaxWaveItems = 20;

    /// <summary>Enemies of one wave item [3].</summary>
    public const int MaxEnemiesPerItem = 100;

    /// <summary>Enemies of the whole level, all waves together [17].</summary>
    public const int MaxEnemiesPerLevel = 500;

    /// <summary>Any start delay or spawn delay, in seconds of game time [2].</summary>
    public const float MaxDelay = 600f;

    /// <summary>
    /// How far the start, the reach target and the spawn centres may be from the nearest walkable
    /// top face (the same reach as a jump link's ends).
    /// </summary>
    public const float OnMeshDistance = 0.5f;
}
