namespace Crossblade.Platform.Haptics;

/// <summary>Something that can make a preset felt or seen: a gamepad rumble, a shake of the picture.</summary>
public interface IHapticOutput
{
    void Play(HapticPreset preset);
}
