namespace Crossblade.Platform.Rendering;

/// <summary>
/// How one vertex of a skinned mesh follows the skeleton: up to four bone indices (into the
/// renderer's bone array and the mesh's bind poses) with their weights. Weights should add up to 1;
/// unused slots carry weight 0.
/// </summary>
public readonly record struct BoneWeight4(
    int Bone0, int Bone1, int Bone2, int Bone3,
    float Weight0, float Weight1, float Weight2, float Weight3)
{
    /// <summary>A vertex that follows one bone rigidly.</summary>
    public static BoneWeight4 Rigid(int bone) => new(bone, 0, 0, 0, 1f, 0f, 0f, 0f);

    /// <summary>A vertex shared by two bones: <paramref name="towardB"/> of the way from bone <paramref name="a"/> to bone <paramref name="b"/>.</summary>
    public static BoneWeight4 Blend(int a, int b, float towardB)
    {
        float t = Math.Clamp(towardB, 0f, 1f);
        return new(a, b, 0, 0, 1f - t, t, 0f, 0f);
    }
}
