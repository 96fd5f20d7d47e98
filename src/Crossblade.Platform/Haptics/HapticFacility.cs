namespace Crossblade.Platform.Haptics;

/// <summary>
/// The haptic facility: plays preset patterns on every registered output while its global enable
/// flag is on, and nothing while it is off. It counts what it played, for tests and the summary.
/// </summary>
public sealed class HapticFacility
{
    private readonly List<IHapticOutput> _outputs = new();
    private readonly int[] _played = new int[Enum.GetValues<HapticPreset>().Length];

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
        _played[(int)preset]++;
        LastPlayed = preset;
        for (int i = 0; i < _outputs.Count; i++) _outputs[i].Play(preset);
    }

    /// <summary>How often the preset has been played (while enabled).</summary>
    public int PlayedCount(HapticPreset preset) => _played[(int)preset];

    public int TotalPlayed
    {
        get
        {
            int total = 0;
            foreach (var n in _played) total += n;
            return total;
        }
    }

    public HapticPreset? LastPlayed { get; private set; }
}
