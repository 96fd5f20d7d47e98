using Crossblade.Platform.Storage;

namespace Crossblade.Game.Services;

/// <summary>
/// An integer preference with a range and a default: an absent preference reads as the default, and
/// a stored value outside the range (a file edited by hand, or from another version) reads as the
/// nearer end of it, so a bad file never takes a setting somewhere the game cannot show.
/// </summary>
public sealed class IntSetting
{
    public IntSetting(int min, int max, int defaultValue)
    {
        if (min > max || defaultValue < min || defaultValue > max) throw new ArgumentOutOfRangeException(nameof(defaultValue), $"{defaultValue} is not in {min}..{max}.");
        Min = min;
        Max = max;
        Default = defaultValue;
    }

    public int Min { get; }

    public int Max { get; }

    public int Default { get; }

    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    public int Read(IPreferenceStore store, string key) => store.HasKey(key) ? Clamp(store.GetInt(key)) : Default;

    public void Write(IPreferenceStore store, string key, int value) => store.SetInt(key, Clamp(value));
}
