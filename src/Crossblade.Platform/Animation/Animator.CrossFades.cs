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
        var runtime = _runtime!;
        // Bind both clips first: a clip seen for the first time may add bone slots.
        var clipA = _fromSnapshot ? null : runtime.ClipFor(_current!);
        var clipB = _next == null ? null : runtime.ClipFor(_next);
        var bindingA = clipA == null ? null : Binding(clipA);
        var bindingB = clipB == null ? null : Binding(clipB);
        int n = _slots.Count;

        if (_fromSnapshot)
        {
            Array.Copy(_rotSnap, _rotA, n);
            Array.Copy(_posSnap, _posA, n);
        }
        else
        {
            Sample(clipA, bindingA, _currentTime, _rotA, _posA);
        }

        if (_next != null)
        {
            Sample(clipB, bindingB, _nextTime, _rotB, _posB);
            float w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            for (int i = 0; i < n; i++)
            {
                _rotOut[i] = Quaternion.Slerp(_rotA[i], _rotB[i], w);
                _posOut[i] = Vector3.Lerp(_posA[i], _posB[i], w);
            }
        }
        else
        {
            Array.Copy(_rotA, _rotOut, n);
            Array.Copy(_posA, _posOut, n);
        }
        _hasOutput = true;

        for (int i = 0; i < n; i++)
        {
            var slot = _slots[i];
            var node = slot.Node;
            if (node == null || !node.IsAlive) continue;
            node.LocalRotation = _rotOut[i];
            if (slot.MovesPosition) node.LocalPosition = _posOut[i];
        }
    }

    private void Sample(AnimationClip? clip, AnimatorClipBinding? binding, float time, Quaternion[] rotations, Vector3[] positions)
    {
        int n = _slots.Count;
        for (int i = 0; i < n; i++)
        {
            rotations[i] = _slots[i].BindRotation;
            positions[i] = _slots[i].BindPosition;
        }
        if (clip == null || binding == null) return;
        float t = clip.WrapTime(time);
        var tracks = clip.RotationTracks;
        var slots = binding.Rotations;
        for (int k = 0; k < tracks.Count && k < slots.Length; k++) rotations[slots[k]] = tracks[k].Sample(t);
        var root = clip.RootPositionTrack;
        if (root != null && binding.Position >= 0)
        {
            var slot = _slots[binding.Position];
            positions[binding.Position] = slot.BindPosition + root.Sample(t) * slot.BindLength;
        }
    }
}
