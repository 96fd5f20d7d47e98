namespace Crossblade.Game.Art.Bodies;

/// <summary>
/// The bone names of a humanoid body, and their order in the body's skinned mesh (the index of a
/// name in <see cref="All"/> is its bone index). Clips, IK rigs and bone look-ups use these names.
/// </summary>
public static class HumanoidBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightFoot = "RightFoot";

    private static readonly string[] s_all =
    {
        Hips, Spine, Chest, Neck, Head,
        LeftUpperArm, LeftLowerArm, LeftHand,
        RightUpperArm, RightLowerArm, RightHand,
        LeftUpperLeg, LeftLowerLeg, LeftFoot,
        RightUpperLeg, RightLowerLeg, RightFoot,
    };

    // The parent of each bone, by index; the hips hang on the body's root node.
    private static readonly int[] s_parents = { -1, 0, 1, 2, 3, 2, 5, 6, 2, 8, 9, 0, 11, 12, 0, 14, 15 };

    /// <summary>Every bone name, parents before children, in bone-index order.</summary>
    public static IReadOnlyList<string> All => s_all;

    public static int Count => s_all.Length;

    /// <summary>The index of a bone name, or -1.</summary>
    public static int IndexOf(string name) => Array.IndexOf(s_all, name);

    /// <summary>The index of the parent of bone <paramref name="index"/>, or -1 for the hips.</summary>
    public static int ParentOf(int index) => s_parents[index];
}
