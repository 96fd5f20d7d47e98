namespace Crossblade.Platform.Audio;

/// <summary>One sound being played (or waiting for its start delay) by a source.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    // Output samples still to wait before the sound starts.
    public long Delay;
    // Where the sound is in its clip, in the clip's own samples (fractional when the pitch is not 1).
    public double Position;
    // Clip samples per output sample: the pitch times the ratio of the two sample rates.
    public double Rate = 1.0;
    public float Volume = 1f;
    public bool Loop;
    public bool OneShot;
    public bool Active;
}
