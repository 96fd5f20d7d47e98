using System.Numerics;

namespace Crossblade.Platform.Animation;

// Cross-fades and the pose: starting and finishing a fade (one cut short fades on from the blend
// shown at that moment), and each frame's pose, the state's clip sampled and, during a fade, blended
// with the destination's, written onto the bones.
public sealed partial class Animator
{
    private void StartTransition(AnimatorState destination, float duration)
    {
        if (duration <= 0f)
        {
            _current = destination;
            _currentTime = 0f;
            _next = null;
            _fromSnapshot = false;
            return;
        }
        if (_next != null)
        {
            // Cut short: fade from the blend shown now, as it stands.
            if (_hasOutput)
            {
                Array.Copy(_rotOut, _rotSnap, _slots.Count);
                Array.Copy(_posOut, _posSnap, _slots.Count);
                _fromSnapshot = true;
            }
            _current = _next;
            _currentTime = _nextTime;
        }
        else
        {
            _fromSnapshot = false;
        }
        _next = destination;
        _nextTime = 0f;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void FinishTransition()
    {
        _current = _next;
        _currentTime = _nextTime;
        _next = null;
        _fromSnapshot = false;
    }

    private void ApplyPose()
    {
        // Bind both clips first: a clip seen for the first time may add bone slots.
        AnimatorClipBinding? bindingA = null, bindingB = null;
        var clipA = _fromSnapshot ? null : ClipOf(_current!, out bindingA);
        var clipB = _next == null ? null : ClipOf(_next, out bindingB);
        int n = _slots.Count;

        if (_next != null)
        {
            // Fade from the snapshot as it stands, or from the state being left.
            var fromRotations = _rotSnap;
            var fromPositions = _posSnap;
            if (!_fromSnapshot)
            {
                Sample(clipA, bindingA, _currentTime, _rotA, _posA);
                fromRotations = _rotA;
                fromPositions = _posA;
            }
            Sample(clipB, bindingB, _nextTime, _rotB, _posB);
            float w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            for (int i = 0; i < n; i++)
            {
                _rotOut[i] = Quaternion.Slerp(fromRotations[i], _rotB[i], w);
                _posOut[i] = Vector3.Lerp(fromPositions[i], _posB[i], w);
            }
        }
        else if (_fromSnapshot)
        {
            Array.Copy(_rotSnap, _rotOut, n);
            Array.Copy(_posSnap, _posOut, n);
        }
        else
        {
            Sample(clipA, bindingA, _currentTime, _rotOut, _posOut);
        }
        _hasOutput = true;

        for (int i = 0; i < n; i++)
        {
            var slot = _slots[i];
            var node = slot.Node;
            if (node == null || !node.IsAlive) continue;
            // Leave a bone alone that already holds exactly what it would be given (the node keeps
            // rotations normalised), so an unchanged bone is not written again.
            var rotation = _rotOut[i];
            if (!SameBits(node.LocalRotation, Quaternion.Normalize(rotation))) node.LocalRotation = rotation;
            if (slot.MovesPosition && !SameBits(node.LocalPosition, _posOut[i])) node.LocalPosition = _posOut[i];
        }
    }

    private void Sample(AnimationClip? clip, AnimatorClipBinding? binding, float time, Quaternion[] rotations, Vector3[] positions)
    {
        int n = _slots.Count;
        if (clip == null || binding == null)
        {
            for (int i = 0; i < n; i++)
            {
                rotations[i] = _slots[i].BindRotation;
                positions[i] = _slots[i].BindPosition;
            }
            return;
        }
        // Bones the clip does not turn keep their bind rotation; positions are the bind ones but the root's.
        binding.EnsureUnanimated(n);
        var unanimated = binding.Unanimated;
        for (int u = 0; u < unanimated.Length; u++) rotations[unanimated[u]] = _slots[unanimated[u]].BindRotation;
        for (int i = 0; i < n; i++) positions[i] = _slots[i].BindPosition;
        float t = clip.WrapTime(time);
        var tracks = clip.RotationTracks;
        var slots = binding.Rotations;
        var cursors = binding.RotationCursors;
        for (int k = 0; k < tracks.Count && k < slots.Length; k++) rotations[slots[k]] = tracks[k].Sample(t, ref cursors[k]);
        var root = clip.RootPositionTrack;
        if (root != null && binding.Position >= 0)
        {
            var slot = _slots[binding.Position];
            positions[binding.Position] = slot.BindPosition + root.Sample(t, ref binding.PositionCursor) * slot.BindLength;
        }
    }
}
