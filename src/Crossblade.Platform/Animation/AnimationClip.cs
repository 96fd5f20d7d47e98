using System.Numerics;

namespace Crossblade.Platform.Animation;

/// <summary>
/// A named piece of motion: per-bone local rotation tracks keyed by bone name, and optionally one
/// position track for the body's root bone (the hips). A looping clip wraps its time; one that does
/// not loop holds its last pose once its <see cref="Length"/> has played.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<RotationTrack> _rotations = new();

    /// <param name="name">The clip's name; an override set replaces clips by it (their slot name).</param>
    /// <param name="length">Duration in seconds; must be positive.</param>
    /// <param name="loop">Whether the clip wraps around when it reaches its end.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be a positive number of seconds.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Duration in seconds.</summary>
    internal float Length { get; }

    internal bool Loop { get; set; }

    internal IReadOnlyList<RotationTrack> RotationTracks => _rotations;

    /// <summary>The root bone's position track, or null when the clip does not move the root.</summary>
    internal PositionTrack? RootPositionTrack { get; private set; }

    /// <summary>Grows whenever a track is added, so animators know to bind the clip again.</summary>
    internal int Version { get; private set; }

    /// <summary>The rotation track of <paramref name="boneName"/>, made when it does not exist yet.</summary>
    public RotationTrack GetOrAddRotationTrack(string boneName)
    {
        for (int i = 0; i < _rotations.Count; i++)
            if (_rotations[i].BoneName == boneName) return _rotations[i];
        var track = new RotationTrack(boneName);
        _rotations.Add(track);
        Version++;
        return track;
    }

    /// <summary>The rotation track of <paramref name="boneName"/>, or null.</summary>
    internal RotationTrack? FindRotationTrack(string boneName)
    {
        for (int i = 0; i < _rotations.Count; i++)
            if (_rotations[i].BoneName == boneName) return _rotations[i];
        return null;
    }

    /// <summary>Adds a rotation key to the track of <paramref name="boneName"/>.</summary>
    internal void AddRotationKey(string boneName, float time, Quaternion localRotation) =>
        GetOrAddRotationTrack(boneName).AddKey(time, localRotation);

    /// <summary>The root position track, made for <paramref name="boneName"/> when the clip has none.</summary>
    /// <exception cref="InvalidOperationException">The clip already moves another bone.</exception>
    public PositionTrack GetOrAddRootPositionTrack(string boneName)
    {
        if (RootPositionTrack != null)
        {
            if (RootPositionTrack.BoneName != boneName)
                throw new InvalidOperationException($"Clip '{Name}' already moves '{RootPositionTrack.BoneName}'; a clip moves one root bone.");
            return RootPositionTrack;
        }
        RootPositionTrack = new PositionTrack(boneName);
        Version++;
        return RootPositionTrack;
    }

    /// <summary>The clip-local time at which a state that has played <paramref name="time"/> seconds samples the clip.</summary>
    internal float WrapTime(float time)
    {
        if (!Loop) return Math.Clamp(time, 0f, Length);
        float t = time % Length;
        return t < 0f ? t + Length : t;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length:0.###} s{(Loop ? ", loop" : "")})";
}
