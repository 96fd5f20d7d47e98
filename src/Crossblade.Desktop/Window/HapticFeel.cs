using Crossblade.Platform.Haptics;

namespace Crossblade.Desktop.Window;

/// <summary>
/// How strongly and for how long a haptic preset is felt on the desktop, shared by the gamepad rumble
/// and the picture shake. Strength is 0..1; sharpness leans the rumble from the heavy low motor
/// (0, a thud) to the quick high motor (1, a crisp tap).
/// </summary>
internal readonly record struct HapticFeel(float Strength, float Duration, float Sharpness)
{
    public static HapticFeel For(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => new(0.18f, 0.08f, 1f),
        HapticPreset.LightImpact => new(0.3f, 0.1f, 0.7f),
        HapticPreset.SoftImpact => new(0.32f, 0.12f, 0.1f),
        HapticPreset.Success => new(0.45f, 0.16f, 0.6f),
        HapticPreset.MediumImpact => new(0.55f, 0.14f, 0.5f),
        HapticPreset.Warning => new(0.6f, 0.18f, 0.4f),
        HapticPreset.RigidImpact => new(0.8f, 0.12f, 0.9f),
        HapticPreset.HeavyImpact => new(1f, 0.22f, 0.2f),
        HapticPreset.Failure => new(1f, 0.25f, 0.3f),
        _ => new(0.3f, 0.1f, 0.5f),
    };

    /// <summary>The heavy (left) motor's speed, 0..1.</summary>
    public float LowMotor => Strength * (1f - 0.6f * Sharpness);

    /// <summary>The quick (right) motor's speed, 0..1.</summary>
    public float HighMotor => Strength * (0.4f + 0.6f * Sharpness);
}
