using System.Numerics;
using Crossblade.Game.Art.Sounds;
using Crossblade.Platform;
using Crossblade.Platform.Audio;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Services;

/// <summary>
/// Plays short sound effects through a fixed pool of sources, all feeding the sound-effects group.
/// At most one manager lives; a sound asked for while none exists makes one on demand (with no
/// sources, so it plays nothing until the scene's own manager exists). A game sound
/// (<see cref="SoundCue"/>) strays a little in pitch and level each time it plays.
/// </summary>
public sealed class AudioManager : SceneSingleton<AudioManager>
{
    // Mixed with the run's seed for the sounds' own variation. The variation has a source of its
    // own, so however many sounds play, the game's random sequence is untouched.
    private const ulong VariationSalt = 0x50D5_C0DE_A0D1_0001UL;

    public AudioMixerGroup? sfxAudioMixerGroup;
    public int audioSourceCount;
    public List<AudioSource> audioSourceList = new();
    public static float sfxVolume = 1.0f;
    public Node? thisObj;
    public Node? thisT;

    private FixedSequenceRandom? _variation;

    protected override SingletonPolicy Policy => SingletonPolicy.FirstKeptCopiesLeave;

    protected override void OnClaimed()
    {
        thisObj = Node;
        thisT = Node;
        audioSourceList = new List<AudioSource>();
        for (int i = 1; i <= audioSourceCount; i++)
        {
            var child = Engine.Scene.CreateNode("AudioSource" + i, Node);
            child.LocalPosition = Vector3.Zero;
            audioSourceList.Add(child.AddComponent(new AudioSource
            {
                PlayOnAwake = false,
                Loop = false,
                OutputAudioMixerGroup = sfxAudioMixerGroup,
            }));
        }
    }

    /// <summary>Makes a manager when there is none.</summary>
    public static void Init()
    {
        var engine = Engine.Current;
        if (engine == null || LiveIn(engine) != null) return;
        engine.Scene.CreateNode("AudioManager").AddComponent<AudioManager>();
    }

    /// <summary>Plays a clip now (delay 0) or after <paramref name="delay"/> seconds.</summary>
    public static void PlaySound(AudioClip? clip, float delay)
    {
        if (LiveIn(Engine.Current) == null) Init();
        LiveIn(Engine.Current)?._PlaySound(clip, delay);
    }

    /// <summary>
    /// Plays a game sound now, at <paramref name="volume"/> and <paramref name="pitch"/> times its own,
    /// each strayed by the cue's spread.
    /// </summary>
    public static void PlaySound(SoundCue? cue, float volume = 1f, float pitch = 1f)
    {
        if (cue == null) return;
        if (LiveIn(Engine.Current) == null) Init();
        LiveIn(Engine.Current)?._PlaySound(cue, volume, pitch);
    }

    public void _PlaySound(SoundCue cue, float volume, float pitch)
    {
        if (audioSourceList.Count == 0) return;
        var variation = _variation ??= new FixedSequenceRandom(VariationSalt ^ (ulong)(uint)Engine.Random.Seed);
        float strayPitch = 1f + cue.PitchSpread * (2f * variation.NextSingle() - 1f);
        float strayDecibels = cue.LevelSpreadDecibels * (2f * variation.NextSingle() - 1f);
        float level = cue.Volume * volume * MathF.Pow(10f, strayDecibels / 20f);
        audioSourceList[GetUnusedAudioSourceID()].PlayOneShot(cue.Clip, level, pitch * strayPitch);
    }

    public void _PlaySound(AudioClip? clip, float delay)
    {
        if (clip == null) return;
        // A manager made on demand has no sources: it plays nothing rather than failing.
        if (audioSourceList.Count == 0) return;
        int i = GetUnusedAudioSourceID();
        var source = audioSourceList[i];
        if (delay == 0f)
        {
            source.PlayOneShot(clip);
        }
        else
        {
            // The delay is in seconds, as every caller means it.
            source.Clip = clip;
            source.PlayDelayed(delay);
        }
    }

    /// <summary>The first source that is not playing; the first source when all are busy.</summary>
    public int GetUnusedAudioSourceID()
    {
        for (int i = 0; i < audioSourceList.Count; i++)
            if (!audioSourceList[i].IsPlaying) return i;
        return 0;
    }
}
