using Crossblade.Platform;
using Crossblade.Platform.Haptics;

namespace Crossblade.Game.Services;

/// <summary>
/// The game's single way to the haptic facility: one process-wide call per preset pattern, and the
/// facility's global enable flag, which the settings popup switches. While the flag is off the
/// facility plays nothing, so callers never test it themselves.
/// </summary>
public sealed class HapticManager : SceneSingleton<HapticManager>
{
    /// <summary>The facility whose enable flag this manager reads and writes; the engine's own unless authored.</summary>
    public HapticFacility? hapticReceiver;

    protected override void OnClaimed()
    {
        hapticReceiver ??= Engine.Haptics;
    }

    public static void EnableHapticFeedback(bool isEnabled) => Receiver.Enabled = isEnabled;

    public static bool IsHapticFeedbackEnabled() => Receiver.Enabled;

    public static void Selection() => Receiver.Play(HapticPreset.Selection);

    public static void Success() => Receiver.Play(HapticPreset.Success);

    public static void Warning() => Receiver.Play(HapticPreset.Warning);

    public static void Failure() => Receiver.Play(HapticPreset.Failure);

    public static void Light() => Receiver.Play(HapticPreset.LightImpact);

    public static void Medium() => Receiver.Play(HapticPreset.MediumImpact);

    public static void Heavy() => Receiver.Play(HapticPreset.HeavyImpact);

    public static void Rigid() => Receiver.Play(HapticPreset.RigidImpact);

    public static void Soft() => Receiver.Play(HapticPreset.SoftImpact);

    // Through the live manager's receiver; with no manager in the running scene (a scene still being
    // built, a destroyed manager) the engine's own facility, which is what the manager would use, so
    // a settings switch or a hit is never lost.
    private static HapticFacility Receiver
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("Haptics play through a running engine; none has been made.");
            return LiveIn(engine)?.hapticReceiver ?? engine.Haptics;
        }
    }
}
