namespace Crossblade.Platform.Haptics;

/// <summary>The preset vibration patterns of the haptic facility.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
