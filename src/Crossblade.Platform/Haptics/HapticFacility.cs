namespace Crossblade.Platform.Haptics;

/// <summary>
/// The haptic facility: plays preset patterns on every registered output while its global enable
/// flag is on, and nothing while it is off. It keeps the last pattern it played, for tests.
/// </summary>
public sealed class HapticFacility
{
    private readonly List<IHapticOutput> _outputs = new();

    /// <summary>The global enable flag. On at start, as the facility is authored.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// How far outputs that show a pattern by moving the picture (a shake of the window's picture)
    /// move it: 0 not at all, 1 fully, as at start. Outputs that vibrate ignore it.
    /// </summary>
    public float ShakeStrength
    {
        get => _shakeStrength;
        set => _shakeStrength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float _shakeStrength = 1f;

    public void AddOutput(IHapticOutput output) => _outputs.Add(output);

    public void RemoveOutput(IHapticOutput output) => _outputs.Remove(output);

    /// <summary>Plays the preset on every output, unless the facility is switched off.</summary>
    public void Play(HapticPreset preset)
    {
        if (!Enabled) return;
        LastPlayed = preset;
        for (int i = 0; i < _outputs.Count; i++) _outputs[i].Play(preset);
    }

    public HapticPreset? LastPlayed { get; private set; }
}
