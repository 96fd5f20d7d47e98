namespace Crossblade.Platform.Animation;

/// <summary>
/// For one clip as an animator binds it: the bone slot of each rotation track and of the root
/// position track (-1: none), the slots the clip leaves at their bind pose, and where each track
/// found its keys last time it was sampled.
/// </summary>
internal sealed class AnimatorClipBinding
{
    private int _unanimatedFor = -1;

    public AnimatorClipBinding(int version, int[] rotations, int position)
    {
        Version = version;
        Rotations = rotations;
        Position = position;
        RotationCursors = new int[rotations.Length];
    }

    /// <summary>The clip's version this binding was made for.</summary>
    public int Version { get; }

    public int[] Rotations { get; }

    public int Position { get; }

    /// <summary>Per rotation track, the key found last time (a hint for the next search).</summary>
    public int[] RotationCursors { get; }

    /// <summary>The key the root position track found last time.</summary>
    public int PositionCursor;

    /// <summary>The slots among the first <paramref name="slotCount"/> that no rotation track of the clip turns.</summary>
    public int[] Unanimated { get; private set; } = Array.Empty<int>();

    /// <summary>Works out <see cref="Unanimated"/> again when the animator's slot count has changed since.</summary>
    public void EnsureUnanimated(int slotCount)
    {
        if (_unanimatedFor == slotCount) return;
        var animated = new bool[slotCount];
        for (int k = 0; k < Rotations.Length; k++)
            if ((uint)Rotations[k] < (uint)slotCount) animated[Rotations[k]] = true;
        int count = 0;
        for (int i = 0; i < slotCount; i++) if (!animated[i]) count++;
        var unanimated = new int[count];
        count = 0;
        for (int i = 0; i < slotCount; i++) if (!animated[i]) unanimated[count++] = i;
        Unanimated = unanimated;
        _unanimatedFor = slotCount;
    }
}
