using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Tests.Cutting;

/// <summary>
/// A small skinned figure to cut, 1.8 tall, standing on the origin facing +z in a T-pose (its left
/// is +x), built like a game's body: many shells, most of them closed (tubes with caps for the
/// torso, limbs and neck, a head, boxes for hands and feet) and some open on purpose (a face decal
/// just proud of the head, a cap of hair reaching lower at the back, and on a cloaked figure a cowl
/// round the neck and a shoulder plate). Each shell follows one bone; the chest blends two.
/// </summary>
public static class CutFigure
{
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm", LeftLowerArm = "LeftLowerArm", RightUpperArm = "RightUpperArm", RightLowerArm = "RightLowerArm";
    public const string LeftUpperLeg = "LeftUpperLeg", LeftLowerLeg = "LeftLowerLeg", RightUpperLeg = "RightUpperLeg", RightLowerLeg = "RightLowerLeg";

    public const int SkinMaterial = 0, FaceMaterial = 1, ClothMaterial = 2, HairMaterial = 3;
    public const int MaterialCount = 4;

    // Bone names, parents, and where each bone sits in the bind pose.
    private static readonly (string name, int parent, Vector3 at)[] s_bones =
    {
        (Hips, -1, new(0f, 0.98f, 0f)),
        (Spine, 0, new(0f, 1.08f, 0f)),
        (Chest, 1, new(0f, 1.25f, 0f)),
        (Head, 2, new(0f, 1.56f, 0f)),
        (LeftUpperArm, 2, new(0.19f, 1.43f, 0f)),
        (LeftLowerArm, 4, new(0.46f, 1.43f, 0f)),
        (RightUpperArm, 2, new(-0.19f, 1.43f, 0f)),
        (RightLowerArm, 6, new(-0.46f, 1.43f, 0f)),
        (LeftUpperLeg, 0, new(0.1f, 0.91f, 0f)),
        (LeftLowerLeg, 8, new(0.1f, 0.48f, 0f)),
        (RightUpperLeg, 0, new(-0.1f, 0.91f, 0f)),
        (RightLowerLeg, 10, new(-0.1f, 0.48f, 0f)),
    };

    /// <summary>The figure's root node, carrying the renderer, with the bones under it.</summary>
    public static Node Build(bool cloaked = false)
    {
        var mesh = new Mesh("Figure.Body");
        var w = new SkinnedMeshWriter(mesh, MaterialCount);
        Shells(w, cloaked);
        foreach (var bone in s_bones) mesh.BindPoses.Add(Matrix4x4.CreateTranslation(-bone.at));
        mesh.MarkChanged();

        var root = new Node("Figure");
        var bones = new Node?[s_bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var (name, parent, at) = s_bones[i];
            var node = new Node(name);
            node.SetParent(parent < 0 ? root : bones[parent]!, keepWorldPose: false);
            node.LocalPosition = at - (parent < 0 ? Vector3.Zero : s_bones[parent].at);
            bones[i] = node;
        }
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = bones;
        renderer.RootBone = bones[0];
        renderer.Materials.Add(new Material("Skin", new Color(0.9f, 0.7f, 0.6f)));
        var face = new Picture("Face", 4, 4);
        face.Fill(new Color(0.9f, 0.7f, 0.6f));
        renderer.Materials.Add(new Material("Face", Color.White) { Picture = face });
        renderer.Materials.Add(new Material("Cloth", new Color(0.7f, 0.2f, 0.2f)));
        renderer.Materials.Add(new Material("Hair", new Color(0.25f, 0.15f, 0.1f)));
        return root;
    }

    private static void Shells(SkinnedMeshWriter w, bool cloaked)
    {
        Vector3 At(int bone) => s_bones[bone].at;
        var head = new Vector3(0f, 1.665f, 0.005f);
        var headRadii = new Vector3(0.118f, 0.135f, 0.128f);

        // Torso and neck: closed tubes.
        w.Tube(ClothMaterial, new Vector3(0f, 0.86f, 0f), new Vector3(0f, 1.1f, 0f), 0.15f, 0.145f, 10, Rigid(0), Rigid(1));
        w.Tube(ClothMaterial, new Vector3(0f, 1.1f, 0f), new Vector3(0f, 1.47f, 0f), 0.145f, 0.17f, 10, Rigid(1), BoneWeight4.Blend(1, 2, 0.8f));
        w.Tube(SkinMaterial, new Vector3(0f, 1.44f, 0f), new Vector3(0f, 1.6f, 0f), 0.05f, 0.048f, 8, Rigid(2), Rigid(3));

        // The head, closed; the face decal and the hair, open sheets over it.
        w.Ellipsoid(SkinMaterial, head, headRadii, 14, 9, Rigid(3));
        w.Patch(FaceMaterial, head, headRadii * 1.012f, -58f, 58f, -50f, 28f, 8, 6, Rigid(3));
        w.Ellipsoid(HairMaterial, head, headRadii * 1.06f, 16, 10, Rigid(3), (lat, lon) => lat > (MathF.Abs(lon) > 100f ? -30f : 30f));

        for (int side = 0; side < 2; side++)
        {
            int upperArm = side == 0 ? 4 : 6, upperLeg = side == 0 ? 8 : 10;
            float x = side == 0 ? 1f : -1f;
            var hand = At(upperArm + 1) + new Vector3(x * 0.25f, 0f, 0f);
            w.Tube(ClothMaterial, At(upperArm), At(upperArm + 1), 0.058f, 0.05f, 8, Rigid(upperArm), Rigid(upperArm));
            w.Tube(SkinMaterial, At(upperArm + 1), hand, 0.047f, 0.04f, 8, Rigid(upperArm + 1), Rigid(upperArm + 1));
            w.Box(SkinMaterial, hand + new Vector3(x * 0.05f, 0f, 0f), new Vector3(0.055f, 0.027f, 0.044f), Quaternion.Identity, Rigid(upperArm + 1));
            w.Tube(ClothMaterial, At(upperLeg) + new Vector3(0f, 0.05f, 0f), At(upperLeg + 1), 0.084f, 0.064f, 8, Rigid(upperLeg), Rigid(upperLeg));
            w.Tube(ClothMaterial, At(upperLeg + 1), new Vector3(At(upperLeg).X, 0.08f, 0f), 0.062f, 0.055f, 8, Rigid(upperLeg + 1), Rigid(upperLeg + 1));
            w.Box(ClothMaterial, new Vector3(At(upperLeg).X, 0.05f, 0.055f), new Vector3(0.057f, 0.05f, 0.12f), Quaternion.Identity, Rigid(upperLeg + 1));
        }

        if (cloaked)
        {
            // A cowl open at both ends round the neck, and a dome over the left shoulder open below.
            w.Tube(ClothMaterial, new Vector3(0f, 1.25f, -0.005f), new Vector3(0f, 1.6f, -0.015f), 0.21f, 0.09f, 10, Rigid(2), Rigid(2), capStart: false, capEnd: false);
            w.Ellipsoid(ClothMaterial, At(4) + new Vector3(0.02f, 0.015f, 0f), new Vector3(0.098f, 0.072f, 0.1f), 10, 6, BoneWeight4.Blend(2, 4, 0.75f), (lat, lon) => lat > -12f);
        }
    }

    private static BoneWeight4 Rigid(int bone) => BoneWeight4.Rigid(bone);
}
