using System.Numerics;
using Crossblade.Platform;
using Crossblade.Platform.Audio;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Services;

/// <summary>
/// Plays short sound effects through a fixed pool of sources, all feeding the sound-effects group.
/// At most one manager lives; a sound asked for while none exists makes one on demand (with no
/// sources, so it plays nothing until the scene's own manager exists).
/// </summary>
public sealed class AudioManager : Component
{
    public AudioMixerGroup? sfxAudioMixerGroup;
    public int audioSourceCount;
    public List<AudioSource> audioSourceList = new();
    public static float sfxVolume = 1.0f;
    public static AudioManager? instance;
    public Node? thisObj;
    public Node? thisT;

    protected override void OnCreate()
    {
        if (ServiceInstance.IsLiveIn(instance, Engine.Current) && instance != this)
        {
            Engine.Scene.Destroy(Node);
            return;
        }
        instance = this;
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
        if (engine == null || ServiceInstance.IsLiveIn(instance, engine)) return;
        engine.Scene.CreateNode("AudioManager").AddComponent<AudioManager>();
    }

    /// <summary>Plays a clip now (delay 0) or after <paramref name="delay"/> seconds.</summary>
    public static void PlaySound(AudioClip? clip, float delay)
    {
        if (!ServiceInstance.IsLiveIn(instance, Engine.Current)) Init();
        if (ServiceInstance.IsLiveIn(instance, Engine.Current)) instance!._PlaySound(clip, delay);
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
