using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Sword;

/// <summary>
/// What happened in the duel, told to whoever shows it: the hit-stops and camera moves, the sparks
/// and flashes, the sounds, the run's tally. The referee raises them after it has applied the rules
/// (hearts are already taken when <see cref="Hit"/> is raised), so a listener only presents.
/// </summary>
/// <remarks>
/// Like the game's other notifications these are process-wide; a listener subscribes when its
/// component is enabled and unsubscribes when it is disabled, and raising with none does nothing.
/// </remarks>
internal static class DuelEvents
{
    /// <summary>A sword took a heart: of an enemy (the player's sword) or of the player.</summary>
    public static event Action<DuelHit>? Hit;

    /// <summary>A strike was parried: blade met blade, one of them recoils.</summary>
    public static event Action<DuelParry>? Parried;

    /// <summary>A killed enemy's body was cut apart (or, when no cut could be made, put away whole).</summary>
    public static event Action<DuelCut>? Cut;

    internal static void RaiseHit(in DuelHit hit) => Hit?.Invoke(hit);

    internal static void RaiseParried(in DuelParry parry) => Parried?.Invoke(parry);

    internal static void RaiseCut(in DuelCut cut) => Cut?.Invoke(cut);
}

/// <param name="Attacker">The sword that hit.</param>
/// <param name="Victim">The unit that lost the heart.</param>
/// <param name="Point">Where the blade touched the body (world).</param>
/// <param name="Impact">The hitting sword's displacement in its last step times its impact multiplier.</param>
/// <param name="Lethal">The heart was the last one.</param>
internal readonly record struct DuelHit(SwordController Attacker, Unit Victim, Vector3 Point, Vector3 Impact, bool Lethal)
{
    /// <summary>The player was hit (else an enemy).</summary>
    public bool OnPlayer => Victim.IsPlayer();
}

/// <param name="Recoiling">The sword thrown into its confused recoil.</param>
/// <param name="Other">The sword that stood in its way.</param>
/// <param name="Point">Where the blades met (world).</param>
internal readonly record struct DuelParry(SwordController Recoiling, SwordController Other, Vector3 Point)
{
    /// <summary>The player's strike was parried by an enemy (else the player parried an enemy's strike).</summary>
    public bool PlayerRecoils => Recoiling.isSwordOwnerPlayer;
}

/// <param name="Sword">The cutting sword.</param>
/// <param name="Enemy">The enemy cut.</param>
/// <param name="Point">The contact point of the killing hit (world).</param>
/// <param name="Plane">The plane the body was cut along.</param>
/// <param name="Pieces">The pieces the cut made (empty when the body was put away whole).</param>
internal readonly record struct DuelCut(SwordController Sword, EnemyCharacter Enemy, Vector3 Point, Plane Plane, IReadOnlyList<Node> Pieces);
