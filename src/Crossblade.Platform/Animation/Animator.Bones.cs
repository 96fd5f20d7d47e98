/*
 * Gives each animated bone name one slot index, shared by the slot list, the pose arrays and the
 * clip bindings. EnsureBones rebinds when the root, the clip set or its version differs from those
 * last bound, and needs a clip set to be present. BindBones then binds each clip, which appends
 * slots for names not met before.
 */
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Animation;

// Bones: the slots for the bones the clip set animates, found by name under the root, with their
// bind poses, and each clip's tracks bound to those slots.
public sealed partial class Animator
{
    // ------------------------------------------------------------------ bones and poses

    private Node EffectiveRoot => _root ?? Node;

    private void EnsureBones()
    {
        var runtime = _runtime!;
        bool rootChanged = _boundRoot != EffectiveRoot;
        if (!rootChanged && ReferenceEquals(_boundRuntime, runtime) && _boundClipVersion == runtime.ClipVersion) return;
        BindBones(findAgain: rootChanged);
    }

    /// <summary>Makes a slot for every bone the clip set animates; with <paramref name="findAgain"/>, looks every bone up again.</summary>
    private void BindBones(bool findAgain)
    {
        var runtime = _runtime!;
        var root = EffectiveRoot;
        if (findAgain)
        {
            for (int i = 0; i < _slots.Count; i++)
            {
                var slot = _slots[i];
                var node = FindBone(root, slot.Name);
                // An unchanged node is not captured again, as animation may already have moved it
                // from its bind pose.
                if (node != slot.Node) slot.Capture(node);
            }
        }
        _scratchClips.Clear();
        runtime.GetClips(_scratchClips);
        // Called for its effect: it fills the binding cache and adds the slots.
        for (int i = 0; i < _scratchClips.Count; i++) Binding(_scratchClips[i]);
        _scratchClips.Clear();
        _boundRoot = root;
        _boundRuntime = runtime;
        _boundClipVersion = runtime.ClipVersion;
    }

    private static Node? FindBone(Node root, string name) => root.Name == name ? root : root.FindDescendant(name);

    private int Slot(string boneName)
    {
        if (_slotIndex.TryGetValue(boneName, out int i)) return i;
        var slot = new AnimatorBoneSlot(boneName);
        slot.Capture(FindBone(EffectiveRoot, boneName));
        i = _slots.Count;
        _slots.Add(slot);
        _slotIndex.Add(boneName, i);
        // The pose arrays grow together, so one length stands for all; a 17th slot takes 16 to 32.
        // Growth replaces the arrays, so bind clips before holding references to them.
        if (_rotA.Length < _slots.Count)
        {
            int size = Math.Max(16, _rotA.Length * 2);
            Array.Resize(ref _rotA, size);
            Array.Resize(ref _rotB, size);
            Array.Resize(ref _rotOut, size);
            Array.Resize(ref _rotSnap, size);
            Array.Resize(ref _posA, size);
            Array.Resize(ref _posB, size);
            Array.Resize(ref _posOut, size);
            Array.Resize(ref _posSnap, size);
        }
        // A fade running from a snapshot taken before this slot existed then starts this bone at
        // its bind pose, not at a zero rotation.
        _rotSnap[i] = slot.BindRotation;
        _posSnap[i] = slot.BindPosition;
        return i;
    }

    private AnimatorClipBinding Binding(AnimationClip clip)
    {
        // Adding a track raises the clip's version, which makes the cached binding stale.
        if (_bindings.TryGetValue(clip, out var binding) && binding.Version == clip.Version) return binding;
        var tracks = clip.RotationTracks;
        var rotations = new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) rotations[i] = Slot(tracks[i].BoneName);
        // Stays -1 without a root track; Sample then leaves positions at bind.
        int position = -1;
        if (clip.RootPositionTrack != null)
        {
            position = Slot(clip.RootPositionTrack.BoneName);
            _slots[position].MovesPosition = true;
        }
        binding = new AnimatorClipBinding(clip.Version, rotations, position);
        _bindings[clip] = binding;
        return binding;
    }
}
