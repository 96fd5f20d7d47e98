using System.Numerics;
using System.Runtime.Intrinsics;

namespace Crossblade.Platform.Animation;

// The clip each state plays under the active clip set and its binding, kept per state so a frame
// does not look them up again (an override set finds its clips by name), checked against what
// they were resolved from: the clip set, its version and the state's own clip.
public sealed partial class Animator
{
    private StateClip[] _stateClips = Array.Empty<StateClip>();

    private struct StateClip
    {
        public AnimatorState? State;
        public AnimationClip? Source;
        public RuntimeAnimatorController? Runtime;
        public int ClipVersion;
        public AnimationClip? Clip;
        public AnimatorClipBinding? Binding;
    }

    /// <summary>The clip <paramref name="state"/> plays under the active clip set, as <see cref="RuntimeAnimatorController.ClipFor"/> gives it.</summary>
    private AnimationClip? ClipOf(AnimatorState state)
    {
        var runtime = _runtime;
        if (runtime == null) return null;
        return Entry(runtime, state).Clip;
    }

    /// <summary>The clip <paramref name="state"/> plays and this animator's binding of it (which may add bone slots).</summary>
    private AnimationClip? ClipOf(AnimatorState state, out AnimatorClipBinding? binding)
    {
        ref var entry = ref Entry(_runtime!, state);
        var clip = entry.Clip;
        if (clip == null)
        {
            binding = null;
            return null;
        }
        if (entry.Binding == null || entry.Binding.Version != clip.Version) entry.Binding = Binding(clip);
        binding = entry.Binding;
        return clip;
    }

    private ref StateClip Entry(RuntimeAnimatorController runtime, AnimatorState state)
    {
        int i = state.Index;
        int version = runtime.ClipVersion;
        if (i >= _stateClips.Length) Array.Resize(ref _stateClips, Math.Max(i + 1, Math.Max(8, _stateClips.Length * 2)));
        ref var entry = ref _stateClips[i];
        if (!ReferenceEquals(entry.State, state) || !ReferenceEquals(entry.Source, state.Clip)
            || !ReferenceEquals(entry.Runtime, runtime) || entry.ClipVersion != version)
        {
            entry.State = state;
            entry.Source = state.Clip;
            entry.Runtime = runtime;
            entry.ClipVersion = version;
            entry.Clip = runtime.ClipFor(state);
            entry.Binding = null;
        }
        return ref entry;
    }

    private static bool SameBits(Quaternion a, Quaternion b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
