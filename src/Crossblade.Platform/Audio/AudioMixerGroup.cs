namespace Crossblade.Platform.Audio;

/// <summary>A group of the mixer that sources play into: its volume and mute apply to all of them.</summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    internal AudioMixerGroup(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Linear gain in [0, 1]; a value outside is held to the nearer end.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    public bool Muted { get; set; }

    internal float Gain => Muted ? 0f : _volume;
}
