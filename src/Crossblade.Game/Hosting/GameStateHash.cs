using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Flow;
using Crossblade.Platform;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Hosting;

/// <summary>
/// A running fingerprint of a run: after every frame the state that a player could see differ is
/// folded in (every active root's name and pose, so units, their cut pieces and the cameras; each
/// unit's hearts; the game state, the level and the money). Two runs with the same seed and input
/// have the same hash frame by frame, so one number at the end tells whether they ever parted.
/// </summary>
public sealed class GameStateHash
{
    // FNV-1a over 64 bits: simple, fast enough for a couple of hundred roots a frame, and stable.
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of every frame folded so far.</summary>
    public ulong Value { get; private set; } = OffsetBasis;

    /// <summary>The hash of the last frame alone.</summary>
    public ulong LastFrame { get; private set; }

    /// <summary>Folds the state after a frame into the hash.</summary>
    public void Fold(Engine engine, long frame)
    {
        ulong h = OffsetBasis;
        h = Mix(h, (ulong)frame);
        var controller = GameController.instance.OrNull();
        h = Mix(h, (ulong)(controller?.gameState ?? GameController.GameState.NONE));
        h = Mix(h, (ulong)(uint)(controller?.requestedLevelNumber ?? 0));
        h = Mix(h, (ulong)(uint)engine.Preferences.GetInt(Services.PersistenceManager.MoneyKey));
        var roots = engine.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy) continue;
            var name = root.Name;
            for (int c = 0; c < name.Length; c++) h = Mix(h, name[c]);
            h = Mix(h, root.LocalPosition);
            var rotation = root.LocalRotation;
            h = Mix(h, BitConverter.SingleToUInt32Bits(rotation.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(rotation.Y));
            h = Mix(h, BitConverter.SingleToUInt32Bits(rotation.Z));
            h = Mix(h, BitConverter.SingleToUInt32Bits(rotation.W));
            if (root.GetComponent<Unit>() is { } unit) h = Mix(h, (ulong)(uint)unit.GetHP());
        }
        LastFrame = h;
        Value = Mix(Value, h);
    }

    /// <summary>The hash as the summary prints it: sixteen hex digits.</summary>
    public override string ToString() => Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static ulong Mix(ulong h, Vector3 v)
    {
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.Y));
        return Mix(h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static ulong Mix(ulong h, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (8 * i));
            h *= Prime;
        }
        return h;
    }
}
