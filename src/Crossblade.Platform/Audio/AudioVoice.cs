namespace Crossblade.Platform.Audio;

/// <summary>One sound being played (or waiting for its start delay) by a source.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public double Position;      // in seconds into the clip; negative while the start delay runs
    public float Volume = 1f;
    public bool Loop;
    public bool OneShot;
    public bool Active;
}
