using System.Numerics;
using Crossblade.Game.Art.Faces;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Art.Bodies;

/// <summary>
/// Builds low-poly humanoid bodies (about 1,000 to 2,000 triangles) from a few proportions,
/// colours and pieces of gear. A body is a detached node tree: a root node, standing on its feet at
/// the origin and facing +z, carrying a <see cref="SkinnedMeshRenderer"/>, and under it a skeleton
/// of bone nodes named as in <see cref="HumanoidBones"/> (Hips → Spine → Chest → Neck → Head, the
/// arms from the chest, the legs from the hips).
/// </summary>
/// <remarks>
/// <para>The bind pose is a T-pose in which every bone's local rotation is the identity: arms
/// straight out sideways, legs straight down. So a clip's rotation for a bone is simply a turn
/// relative to its parent in that pose. The body's left is +x and its right is −x (a right-handed
/// world facing +z), so from behind, the right arm is on the right of the picture.</para>
/// <para>Each body part follows one bone; the torso, neck and shoulders blend two where they bend.
/// Materials, one per sub-mesh: 0 skin, 1 face (a <see cref="Picture"/> on the front of the head),
/// 2 shirt, 3 trousers, 4 boots and belt, 5 hair, 6 armour, 7 headgear, 8 accents, 9 cloak (empty
/// without one).</para>
/// </remarks>
public static class HumanoidBuilder
{
    public const int SkinMaterial = 0;
    public const int FaceMaterial = 1;
    public const int ShirtMaterial = 2;
    public const int TrouserMaterial = 3;
    public const int BootMaterial = 4;
    public const int HairMaterial = 5;
    public const int ArmourMaterial = 6;
    public const int HeadgearMaterial = 7;
    public const int AccentMaterial = 8;
    public const int CloakMaterial = 9;
    public const int MaterialCount = 10;

    // Bone indices, in HumanoidBones.All order.
    private const int Hips = 0, Spine = 1, Chest = 2, Neck = 3, Head = 4;
    private const int LUpperArm = 5, LLowerArm = 6, LHand = 7, RUpperArm = 8, RLowerArm = 9, RHand = 10;
    private const int LUpperLeg = 11, LLowerLeg = 12, LFoot = 13, RUpperLeg = 14, RLowerLeg = 15, RFoot = 16;

    // Segments around limbs and heads: enough to read as round from the gameplay camera.
    private const int LimbSides = 8;
    private const int TorsoSides = 10;

    /// <summary>Builds a body; see the class remarks for its layout.</summary>
    public static Node Build(HumanoidOptions? options = null)
    {
        options ??= new HumanoidOptions();
        var joints = JointPositions(options);
        return Assemble(options, joints, BuildMesh(options, joints, HumanoidDetail.Full), BuildMesh(options, joints, HumanoidDetail.Coarse));
    }

    /// <summary>
    /// Builds a body from meshes made before for the same options, each body with copies of its own:
    /// what a spawn of many bodies alike does instead of building their meshes again.
    /// </summary>
    public static Node Build(HumanoidOptions options, HumanoidMeshes meshes) =>
        Assemble(options, JointPositions(options), meshes.Full.Copy(), meshes.Coarse.Copy());

    /// <summary>The full and the coarse mesh of a body built with <paramref name="options"/>.</summary>
    public static HumanoidMeshes Meshes(HumanoidOptions options)
    {
        var joints = JointPositions(options);
        return new HumanoidMeshes(BuildMesh(options, joints, HumanoidDetail.Full), BuildMesh(options, joints, HumanoidDetail.Coarse));
    }

    private static Node Assemble(HumanoidOptions options, Vector3[] joints, Mesh mesh, Mesh coarse)
    {
        var root = new Node(options.Name);
        var bones = new Node?[HumanoidBones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = new Node(HumanoidBones.All[i]);
            int parent = HumanoidBones.ParentOf(i);
            var parentNode = parent < 0 ? root : bones[parent]!;
            var parentAt = parent < 0 ? Vector3.Zero : joints[parent];
            bone.SetParent(parentNode, keepWorldPose: false);
            bone.LocalPosition = joints[i] - parentAt;
            bones[i] = bone;
        }

        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.CoarseMesh = coarse;
        renderer.Bones = bones;
        renderer.RootBone = bones[Hips];
        renderer.Materials.AddRange(Materials(options));
        return root;
    }

    /// <summary>The renderer materials of a body built with <paramref name="options"/>, in sub-mesh order.</summary>
    public static List<Material> Materials(HumanoidOptions options)
    {
        var face = new Material("Face", Color.White) { Picture = options.Face ?? FacePainter.Paint(options.SkinColor) };
        return new List<Material>
        {
            new("Skin", options.SkinColor),
            face,
            new("Shirt", options.ShirtColor),
            new("Trousers", options.TrouserColor),
            new("Boots", options.BootColor),
            new("Hair", options.HairColor),
            new("Armour", options.ArmourColor),
            new("Headgear", options.HeadgearColor),
            new("Accent", options.AccentColor),
            new("Cloak", options.CloakColor),
        };
    }

    /// <summary>Where each bone sits in the bind pose, in the root's space, for these proportions.</summary>
    private static Vector3[] JointPositions(HumanoidOptions o)
    {
        float s = Scale(o);
        float sw = Math.Clamp(o.ShoulderWidth, 0.7f, 1.5f);
        float b = Bulk(o);
        var j = new Vector3[HumanoidBones.Count];
        j[Hips] = new Vector3(0f, 0.98f * s, 0f);
        j[Spine] = j[Hips] + new Vector3(0f, 0.10f * s, 0f);
        j[Chest] = j[Spine] + new Vector3(0f, 0.17f * s, 0f);
        j[Neck] = j[Chest] + new Vector3(0f, 0.24f * s, 0f);
        j[Head] = j[Neck] + new Vector3(0f, 0.07f * s, 0f);
        float shoulder = (0.17f * sw + 0.02f * (b - 1f)) * s;
        float hip = 0.095f * (0.85f + 0.15f * b) * s;
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? 1f : -1f; // left is +x
            int upperArm = side == 0 ? LUpperArm : RUpperArm;
            int upperLeg = side == 0 ? LUpperLeg : RUpperLeg;
            j[upperArm] = j[Chest] + new Vector3(x * shoulder, 0.18f * s, 0f);
            j[upperArm + 1] = j[upperArm] + new Vector3(x * 0.27f * s, 0f, 0f);
            j[upperArm + 2] = j[upperArm + 1] + new Vector3(x * 0.25f * s, 0f, 0f);
            j[upperLeg] = j[Hips] + new Vector3(x * hip, -0.07f * s, 0f);
            j[upperLeg + 1] = j[upperLeg] + new Vector3(0f, -0.43f * s, 0f);
            j[upperLeg + 2] = j[upperLeg + 1] + new Vector3(0f, -0.40f * s, 0f);
        }
        return j;
    }

    private static float Scale(HumanoidOptions o) => Math.Clamp(o.Height, 0.8f, 3f) / 1.8f;

    private static float Bulk(HumanoidOptions o) => Math.Clamp(o.Build, 0.6f, 1.6f);

    private static Mesh BuildMesh(HumanoidOptions o, Vector3[] j, HumanoidDetail d)
    {
        var mesh = new Mesh(o.Name + (d.IsCoarse ? ".Body.Coarse" : ".Body"));
        var w = new SkinnedMeshWriter(mesh, MaterialCount);
        float s = Scale(o);
        float b = Bulk(o);
        float sw = Math.Clamp(o.ShoulderWidth, 0.7f, 1.5f);
        float hs = Math.Clamp(o.HeadSize, 0.7f, 1.5f);
        float bw = 0.75f + 0.25f * b; // torsos widen less than limbs thicken
        float bd = 0.7f + 0.3f * b;

        Torso(w, d, o, j, s, b, sw, bw, bd);
        var head = HeadParts(w, d, o, j, s, b, hs);
        for (int side = 0; side < 2; side++) Arm(w, d, o, j, s, b, side);
        for (int side = 0; side < 2; side++) Leg(w, d, o, j, s, b, side);
        Gear(w, d, o, j, s, b, sw, bw, bd, head);

        for (int i = 0; i < HumanoidBones.Count; i++) mesh.BindPoses.Add(Matrix4x4.CreateTranslation(-j[i]));
        mesh.MarkChanged();
        return mesh;
    }

    private static void Torso(SkinnedMeshWriter w, HumanoidDetail d, HumanoidOptions o, Vector3[] j, float s, float b, float sw, float bw, float bd)
    {
        float hipsY = j[Hips].Y, spineY = j[Spine].Y, chestY = j[Chest].Y;
        Span<LoftRing> pelvis = stackalloc LoftRing[]
        {
            new(new Vector3(0f, hipsY - 0.12f * s, 0f), 0.148f * bw * s, 0.1f * bd * s, Rigid(Hips)),
            new(new Vector3(0f, hipsY - 0.04f * s, 0f), 0.153f * bw * s, 0.105f * bd * s, Rigid(Hips)),
            new(new Vector3(0f, hipsY + 0.03f * s, 0f), 0.152f * bw * s, 0.106f * bd * s, Rigid(Hips)),
        };
        w.Loft(TrouserMaterial, pelvis, d.Around(TorsoSides), capTop: d.HiddenCap);

        Span<LoftRing> shirt = stackalloc LoftRing[]
        {
            new(new Vector3(0f, hipsY + 0.02f * s, 0f), 0.148f * bw * s, 0.103f * bd * s, Rigid(Hips)),
            new(new Vector3(0f, spineY + 0.05f * s, 0f), 0.143f * bw * s, 0.1f * bd * s, Rigid(Spine)),
            new(new Vector3(0f, chestY + 0.06f * s, 0.005f * s), 0.163f * bw * sw * s, 0.112f * bd * s, BoneWeight4.Blend(Spine, Chest, 0.7f)),
            new(new Vector3(0f, chestY + 0.17f * s, 0f), 0.183f * bw * sw * s, 0.108f * bd * s, Rigid(Chest)),
            new(new Vector3(0f, chestY + 0.215f * s, 0f), 0.125f * bw * sw * s, 0.082f * bd * s, Rigid(Chest)),
            new(new Vector3(0f, chestY + 0.24f * s, 0f), 0.06f * s, 0.05f * s, Rigid(Chest)),
        };
        w.Loft(ShirtMaterial, shirt, d.Around(TorsoSides), capBottom: d.HiddenCap, capTop: d.HiddenCap);

        // The belt, with a buckle in front.
        Span<LoftRing> belt = stackalloc LoftRing[]
        {
            new(new Vector3(0f, hipsY - 0.01f * s, 0f), 0.157f * bw * s, 0.11f * bd * s, Rigid(Hips)),
            new(new Vector3(0f, hipsY + 0.035f * s, 0f), 0.156f * bw * s, 0.11f * bd * s, Rigid(Hips)),
        };
        w.Loft(BootMaterial, belt, d.Around(TorsoSides), capBottom: d.HiddenCap, capTop: d.HiddenCap);
        w.Box(AccentMaterial, new Vector3(0f, hipsY + 0.012f * s, 0.11f * bd * s), new Vector3(0.028f, 0.02f, 0.01f) * s, Quaternion.Identity, Rigid(Hips));
    }

    /// <summary>The head, face, hair and neck; returns the head's centre and radii for the gear.</summary>
    private static (Vector3 centre, Vector3 radii) HeadParts(SkinnedMeshWriter w, HumanoidDetail d, HumanoidOptions o, Vector3[] j, float s, float b, float hs)
    {
        var centre = j[Head] + new Vector3(0f, 0.115f * s * hs, 0.005f * s);
        var radii = new Vector3(0.118f, 0.135f, 0.128f) * s * hs;
        float neckR = 0.052f * (0.8f + 0.2f * b) * s;
        w.Tube(SkinMaterial, j[Neck] - new Vector3(0f, 0.05f * s, 0f), j[Head] + new Vector3(0f, 0.05f * s, 0f), neckR, neckR * 0.95f, d.Around(LimbSides), Rigid(Chest), Rigid(Neck), capStart: d.HiddenCap, capEnd: d.HiddenCap);

        w.Ellipsoid(SkinMaterial, centre, radii, d.Around(14), d.Along(9), Rigid(Head));
        // The face sits just proud of the head, so its picture never fights the skin beneath.
        w.Patch(FaceMaterial, centre, radii * 1.012f, -58f, 58f, -50f, 28f, d.Around(8), d.Along(6), Rigid(Head));
        if (d.HasSmallParts) w.Box(SkinMaterial, centre + new Vector3(0f, -0.025f * s * hs, 0.99f * radii.Z), new Vector3(0.017f, 0.027f, 0.022f) * s * hs, Quaternion.Identity, Rigid(Head));

        bool covered = o.Headgear is HumanoidHeadgear.Helmet or HumanoidHeadgear.Hood or HumanoidHeadgear.HornedHelmet
            or HumanoidHeadgear.KettleHat or HumanoidHeadgear.PlumedHelmet or HumanoidHeadgear.GreatHelm;
        if (!covered && d.HasSmallParts)
        {
            for (int side = -1; side <= 1; side += 2)
                w.Box(SkinMaterial, centre + new Vector3(side * radii.X * 0.97f, -0.01f * s * hs, -0.01f * s * hs), new Vector3(0.016f, 0.034f, 0.026f) * s * hs, Quaternion.Identity, Rigid(Head));
        }
        if (!covered && o.Hair != HumanoidHair.None)
        {
            float back = o.Hair == HumanoidHair.Long ? -64f : -14f;
            w.Ellipsoid(HairMaterial, centre + new Vector3(0f, 0.004f, -0.006f) * s * hs, radii * new Vector3(1.07f, 1.06f, 1.08f), d.Around(16), d.Along(10), Rigid(Head),
                (lat, lon) => lat > Hairline(lon, back));
        }
        return (centre, radii);
    }

    /// <summary>The latitude below which there is no hair at a longitude: above the face in front, lower at the back.</summary>
    private static float Hairline(float lonDeg, float back)
    {
        float t = Math.Clamp((MathF.Abs(lonDeg) - 55f) / 50f, 0f, 1f);
        t = t * t * (3f - 2f * t);
        return 30f + (back - 30f) * t;
    }

    private static void Arm(SkinnedMeshWriter w, HumanoidDetail d, HumanoidOptions o, Vector3[] j, float s, float b, int side)
    {
        float x = side == 0 ? 1f : -1f;
        int upper = side == 0 ? LUpperArm : RUpperArm;
        int lower = upper + 1, hand = upper + 2;
        var shoulderAt = j[upper];
        w.Ellipsoid(ShirtMaterial, shoulderAt, new Vector3(0.068f * b * s), d.Around(LimbSides), d.Along(5), BoneWeight4.Blend(Chest, upper, 0.75f));
        w.Tube(ShirtMaterial, shoulderAt, j[lower], 0.058f * b * s, 0.049f * b * s, d.Around(LimbSides), Rigid(upper), Rigid(upper), capStart: d.HiddenCap, capEnd: d.HiddenCap);
        w.Ellipsoid(SkinMaterial, j[lower], new Vector3(0.05f * b * s), d.Around(LimbSides), d.Along(4), Rigid(lower));
        w.Tube(SkinMaterial, j[lower], j[hand], 0.047f * b * s, 0.039f * b * s, d.Around(LimbSides), Rigid(lower), Rigid(lower), capStart: d.HiddenCap);
        var palm = j[hand] + new Vector3(x * 0.05f * s, -0.004f * s, 0.004f * s);
        w.Box(SkinMaterial, palm, new Vector3(0.055f * s, 0.027f * b * s, 0.044f * b * s), Quaternion.Identity, Rigid(hand));
        // A thumb forward of the palm makes the hand read as a hand.
        if (d.HasSmallParts) w.Box(SkinMaterial, j[hand] + new Vector3(x * 0.03f * s, 0.004f * s, 0.05f * b * s), new Vector3(0.022f, 0.016f, 0.016f) * s, Quaternion.Identity, Rigid(hand));
    }

    private static void Leg(SkinnedMeshWriter w, HumanoidDetail d, HumanoidOptions o, Vector3[] j, float s, float b, int side)
    {
        int upper = side == 0 ? LUpperLeg : RUpperLeg;
        int lower = upper + 1, foot = upper + 2;
        float ground = 0f;
        var hipTop = j[upper] + new Vector3(0f, 0.05f * s, 0f);
        w.Tube(TrouserMaterial, hipTop, j[lower], 0.084f * b * s, 0.064f * b * s, d.Around(LimbSides), Rigid(upper), Rigid(upper), capStart: d.HiddenCap, capEnd: d.HiddenCap);
        w.Ellipsoid(TrouserMaterial, j[lower], new Vector3(0.066f * b * s), d.Around(LimbSides), d.Along(5), Rigid(lower));
        float bootTop = 0.3f * s;
        w.Tube(TrouserMaterial, j[lower], new Vector3(j[lower].X, bootTop + 0.03f * s, j[lower].Z), 0.062f * b * s, 0.055f * b * s, d.Around(LimbSides), Rigid(lower), Rigid(lower), capStart: d.HiddenCap, capEnd: d.HiddenCap);
        w.Tube(BootMaterial, new Vector3(j[lower].X, bootTop, j[lower].Z), j[foot] - new Vector3(0f, 0.02f * s, 0f), 0.067f * b * s, 0.059f * b * s, d.Around(LimbSides), Rigid(lower), Rigid(lower), capEnd: d.HiddenCap);
        var footCentre = new Vector3(j[foot].X, ground + 0.05f * s, j[foot].Z + 0.055f * s);
        w.Box(BootMaterial, footCentre, new Vector3(0.057f * b * s, 0.05f * s, 0.12f * s), Quaternion.Identity, Rigid(foot));
    }

    private static void Gear(SkinnedMeshWriter w, HumanoidDetail d, HumanoidOptions o, Vector3[] j, float s, float b, float sw, float bw, float bd, (Vector3 centre, Vector3 radii) head)
    {
        bool plate = o.Armour is HumanoidArmour.ChestPlate or HumanoidArmour.FullPlate;
        bool pads = o.Armour is HumanoidArmour.ShoulderPads or HumanoidArmour.FullPlate;
        bool full = o.Armour == HumanoidArmour.FullPlate;
        float spineY = j[Spine].Y, chestY = j[Chest].Y, hipsY = j[Hips].Y;
        if (plate)
        {
            Span<LoftRing> rings = stackalloc LoftRing[]
            {
                new(new Vector3(0f, spineY - 0.005f * s, 0.004f * s), 0.158f * bw * s, 0.116f * bd * s, Rigid(Spine)),
                new(new Vector3(0f, chestY + 0.05f * s, 0.012f * s), 0.178f * bw * sw * s, 0.13f * bd * s, BoneWeight4.Blend(Spine, Chest, 0.7f)),
                new(new Vector3(0f, chestY + 0.165f * s, 0.004f * s), 0.196f * bw * sw * s, 0.123f * bd * s, Rigid(Chest)),
                new(new Vector3(0f, chestY + 0.205f * s, 0f), 0.138f * bw * sw * s, 0.096f * bd * s, Rigid(Chest)),
            };
            w.Loft(ArmourMaterial, rings, d.Around(TorsoSides));
        }
        if (pads)
        {
            for (int side = 0; side < 2; side++)
            {
                int upper = side == 0 ? LUpperArm : RUpperArm;
                float x = side == 0 ? 1f : -1f;
                w.Ellipsoid(ArmourMaterial, j[upper] + new Vector3(x * 0.02f * s, 0.015f * s, 0f), new Vector3(0.098f, 0.072f, 0.1f) * b * s, d.Around(10), d.Along(6), BoneWeight4.Blend(Chest, upper, 0.75f),
                    (lat, lon) => lat > -12f);
            }
        }
        if (full)
        {
            Span<LoftRing> skirt = stackalloc LoftRing[]
            {
                new(new Vector3(0f, hipsY - 0.17f * s, 0f), 0.178f * bw * s, 0.128f * bd * s, Rigid(Hips)),
                new(new Vector3(0f, hipsY + 0.0f * s, 0f), 0.16f * bw * s, 0.114f * bd * s, Rigid(Hips)),
            };
            w.Loft(ArmourMaterial, skirt, d.Around(TorsoSides), capBottom: false);
            for (int side = 0; side < 2; side++)
            {
                int lowerArm = side == 0 ? LLowerArm : RLowerArm;
                float x = side == 0 ? 1f : -1f;
                w.Tube(ArmourMaterial, j[lowerArm] + new Vector3(x * 0.05f * s, 0f, 0f), j[lowerArm + 1] - new Vector3(x * 0.02f * s, 0f, 0f), 0.057f * b * s, 0.05f * b * s, d.Around(LimbSides), Rigid(lowerArm), Rigid(lowerArm), capStart: d.HiddenCap, capEnd: d.HiddenCap);
                int lowerLeg = side == 0 ? LLowerLeg : RLowerLeg;
                w.Ellipsoid(ArmourMaterial, j[lowerLeg] + new Vector3(0f, 0f, 0.012f * s), new Vector3(0.074f * b * s), d.Around(LimbSides), d.Along(5), Rigid(lowerLeg));
                w.Tube(ArmourMaterial, j[lowerLeg] - new Vector3(0f, 0.04f * s, 0f), new Vector3(j[lowerLeg].X, 0.33f * s, j[lowerLeg].Z), 0.071f * b * s, 0.066f * b * s, d.Around(LimbSides), Rigid(lowerLeg), Rigid(lowerLeg), capStart: d.HiddenCap, capEnd: d.HiddenCap);
            }
        }

        var (c, r) = head;
        switch (o.Headgear)
        {
            case HumanoidHeadgear.Helmet:
            case HumanoidHeadgear.HornedHelmet:
                Helmet(w, d, c, r, s);
                if (o.Headgear == HumanoidHeadgear.HornedHelmet) Horns(w, d, c, r, s);
                break;
            case HumanoidHeadgear.Hood:
                w.Ellipsoid(HeadgearMaterial, c + new Vector3(0f, 0.005f, -0.012f) * s, r * new Vector3(1.2f, 1.16f, 1.2f), d.Around(16), d.Along(10), Rigid(Head),
                    (lat, lon) => lat > -72f && !(MathF.Abs(lon) < 52f && lat < 34f));
                Span<LoftRing> cowl = stackalloc LoftRing[]
                {
                    new(new Vector3(0f, j[Chest].Y + 0.16f * s, -0.005f * s), 0.19f * sw * s, 0.125f * bd * s, Rigid(Chest)),
                    new(new Vector3(0f, j[Chest].Y + 0.22f * s, -0.01f * s), 0.15f * sw * s, 0.11f * bd * s, Rigid(Chest)),
                    new(new Vector3(0f, j[Neck].Y + 0.04f * s, -0.015f * s), 0.09f * s, 0.085f * s, Rigid(Neck)),
                };
                w.Loft(HeadgearMaterial, cowl, d.Around(TorsoSides), capBottom: false, capTop: false);
                break;
            case HumanoidHeadgear.Crown:
                Crown(w, d, c, r, s);
                break;
            case HumanoidHeadgear.KettleHat:
                KettleHat(w, d, c, r, s);
                break;
            case HumanoidHeadgear.PlumedHelmet:
                Helmet(w, d, c, r, s);
                Plume(w, d, c, r, s);
                break;
            case HumanoidHeadgear.GreatHelm:
                GreatHelm(w, d, c, r, s);
                break;
        }
        if (o.Cloak != HumanoidCloak.None) Cloak(w, d, o, j, s, sw, bw, bd);
    }

    /// <summary>
    /// A sheet from the shoulders down the back, wrapping a little over each shoulder and flaring
    /// out behind the legs. It is open, so both sides are written (the inner a hair inside the
    /// outer, facing in): seen from in front over a shoulder it still shows. The top follows the
    /// chest, the middle blends into the spine, the hem follows the hips.
    /// </summary>
    private static void Cloak(SkinnedMeshWriter w, HumanoidDetail d, HumanoidOptions o, Vector3[] j, float s, float sw, float bw, float bd)
    {
        int columns = d.Around(10);
        int rows = d.Along(6);
        bool cape = o.Cloak == HumanoidCloak.Cape;
        float top = j[Chest].Y + 0.215f * s;
        float bottom = cape ? j[Hips].Y - 0.1f * s : 0.56f * s;
        float inset = 0.006f * s;
        int start = w.Mesh.Positions.Count;
        for (int side = 0; side < 2; side++)
        {
            float towards = side == 0 ? 1f : -1f; // outer faces out, inner faces in
            for (int r = 0; r <= rows; r++)
            {
                float t = (float)r / rows;
                float y = top + (bottom - top) * t;
                // Shoulder-wide at the top, hanging away from the back and widening towards the hem.
                float halfX = (0.2f * bw * sw + (cape ? 0.03f : 0.07f) * t) * s;
                float halfZ = (0.13f * bd + (cape ? 0.05f : 0.1f) * t * t) * s;
                float centreZ = -0.01f * s - (cape ? 0.02f : 0.05f) * t * s;
                // Over the shoulders the sheet reaches round towards the front; lower down it covers only the back.
                float reach = (100f - 25f * t) * MathF.PI / 180f;
                var weight = y >= j[Chest].Y ? Rigid(Chest)
                    : y >= j[Spine].Y ? BoneWeight4.Blend(Spine, Chest, (y - j[Spine].Y) / Math.Max(j[Chest].Y - j[Spine].Y, 1e-4f))
                    : y >= j[Hips].Y ? BoneWeight4.Blend(Hips, Spine, (y - j[Hips].Y) / Math.Max(j[Spine].Y - j[Hips].Y, 1e-4f))
                    : Rigid(Hips);
                for (int c = 0; c <= columns; c++)
                {
                    float a = MathF.PI + reach * (2f * c / columns - 1f);
                    var radial = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                    var normal = Vector3.Normalize(new Vector3(radial.X / halfX, 0f, radial.Z / halfZ)) * towards;
                    float under = side == 0 ? 0f : inset;
                    var p = new Vector3(radial.X * (halfX - under), y, centreZ + radial.Z * (halfZ - under));
                    w.Vertex(p, normal, new Vector2((float)c / columns, t), weight);
                }
            }
        }
        int perSide = (rows + 1) * (columns + 1);
        for (int side = 0; side < 2; side++)
        {
            int first = start + side * perSide;
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < columns; c++)
                {
                    int a = first + r * (columns + 1) + c;
                    w.Quad(CloakMaterial, a, a + 1, a + columns + 2, a + columns + 1);
                }
            }
        }
    }

    private static void KettleHat(SkinnedMeshWriter w, HumanoidDetail d, Vector3 c, Vector3 r, float s)
    {
        w.Ellipsoid(HeadgearMaterial, c + new Vector3(0f, 0.012f, -0.004f) * s, r * new Vector3(1.12f, 1.12f, 1.12f), d.Around(16), d.Along(10), Rigid(Head),
            (lat, lon) => lat > 12f);
        // The brim: a shallow cone out from the rim of the dome, drooping at its edge, with an
        // underside so it shows from below too and a rolled edge joining the two.
        int sides = d.Around(16);
        float rimY = c.Y + 0.24f * r.Y;
        int start = w.Mesh.Positions.Count;
        for (int layer = 0; layer < 2; layer++)
        {
            float down = layer == 0 ? 0f : -0.012f * s;
            var normal = layer == 0 ? Vector3.UnitY : -Vector3.UnitY;
            for (int k = 0; k < sides; k++)
            {
                float a = MathF.PI * 2f * k / sides;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                w.Vertex(new Vector3(c.X + dir.X * 1.08f * r.X, rimY + down, c.Z + dir.Z * 1.08f * r.Z), normal, new Vector2((float)k / sides, 0f), Rigid(Head));
                w.Vertex(new Vector3(c.X + dir.X * 1.85f * r.X, rimY - 0.035f * s + down, c.Z + dir.Z * 1.85f * r.Z), normal, new Vector2((float)k / sides, 1f), Rigid(Head));
            }
        }
        int under = start + 2 * sides;
        for (int k = 0; k < sides; k++)
        {
            int next = (k + 1) % sides;
            w.Quad(HeadgearMaterial, start + 2 * k, start + 2 * next, start + 2 * next + 1, start + 2 * k + 1);
            w.Quad(HeadgearMaterial, under + 2 * k, under + 2 * k + 1, under + 2 * next + 1, under + 2 * next);
        }
        if (!d.HasSmallParts) return;
        int edge = w.Mesh.Positions.Count;
        for (int k = 0; k < sides; k++)
        {
            float a = MathF.PI * 2f * k / sides;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var outer = new Vector3(c.X + dir.X * 1.85f * r.X, rimY - 0.035f * s, c.Z + dir.Z * 1.85f * r.Z);
            w.Vertex(outer, dir, new Vector2((float)k / sides, 0f), Rigid(Head));
            w.Vertex(outer - new Vector3(0f, 0.012f * s, 0f), dir, new Vector2((float)k / sides, 1f), Rigid(Head));
        }
        for (int k = 0; k < sides; k++)
        {
            int next = (k + 1) % sides;
            w.Quad(HeadgearMaterial, edge + 2 * k, edge + 2 * next, edge + 2 * next + 1, edge + 2 * k + 1);
        }
    }

    private static void Plume(SkinnedMeshWriter w, HumanoidDetail d, Vector3 c, Vector3 r, float s)
    {
        // A fan of tall blades along the top from the brow to the nape: from behind and above it
        // reads as a crest long before the face does.
        int blades = d.IsCoarse ? 3 : 7;
        for (int k = 0; k < blades; k++)
        {
            float a = (-35f + 105f * k / (blades - 1)) * MathF.PI / 180f; // 0 straight up, positive towards the back
            float tall = (0.055f + 0.025f * MathF.Sin(MathF.PI * k / (blades - 1))) * s;
            var up = new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));
            var at = c + new Vector3(0f, up.Y * r.Y, up.Z * r.Z) * 1.08f + up * tall;
            w.Box(AccentMaterial, at, new Vector3(0.013f * s, tall, 0.03f * s), Quaternion.CreateFromAxisAngle(Vector3.UnitX, a), Rigid(Head));
        }
    }

    private static void GreatHelm(SkinnedMeshWriter w, HumanoidDetail d, Vector3 c, Vector3 r, float s)
    {
        // Deep over the cheeks and down the neck, open in a tall window at the face.
        w.Ellipsoid(HeadgearMaterial, c + new Vector3(0f, 0f, -0.004f * s), r * new Vector3(1.18f, 1.16f, 1.18f), d.Around(16), d.Along(10), Rigid(Head),
            (lat, lon) => lat > -66f && !(MathF.Abs(lon) < 32f && lat < 20f && lat > -42f));
        // A flat top: a squat drum over the crown.
        Span<LoftRing> drum = stackalloc LoftRing[]
        {
            new(new Vector3(c.X, c.Y + 0.55f * r.Y, c.Z - 0.004f * s), 1.08f * r.X, 1.08f * r.Z, Rigid(Head)),
            new(new Vector3(c.X, c.Y + 1.2f * r.Y, c.Z - 0.004f * s), 1.1f * r.X, 1.1f * r.Z, Rigid(Head)),
        };
        w.Loft(HeadgearMaterial, drum, d.Around(12));
        // A brow band and a cross down the front in the accent colour.
        Span<LoftRing> band = stackalloc LoftRing[]
        {
            new(new Vector3(c.X, c.Y + 0.5f * r.Y, c.Z - 0.004f * s), 1.13f * r.X, 1.13f * r.Z, Rigid(Head)),
            new(new Vector3(c.X, c.Y + 0.62f * r.Y, c.Z - 0.004f * s), 1.13f * r.X, 1.13f * r.Z, Rigid(Head)),
        };
        w.Loft(AccentMaterial, band, d.Around(12), capBottom: d.HiddenCap);
        w.Box(AccentMaterial, c + new Vector3(0f, 0.85f * r.Y, 1.08f * r.Z), new Vector3(0.012f * s, 0.035f * s, 0.01f * s), Quaternion.Identity, Rigid(Head));
    }

    private static void Helmet(SkinnedMeshWriter w, HumanoidDetail d, Vector3 c, Vector3 r, float s)
    {
        // Six coarse rings keep the rim as low over the ears as the full ten do.
        w.Ellipsoid(HeadgearMaterial, c + new Vector3(0f, 0.006f, -0.004f) * s, r * new Vector3(1.12f, 1.1f, 1.12f), d.Around(16), d.IsCoarse ? 6 : 10, Rigid(Head),
            (lat, lon) => lat > -28f && !(MathF.Abs(lon) < 46f && lat < 22f));
        // A nose guard and a crest along the top read well from behind and above.
        if (d.HasSmallParts) w.Box(HeadgearMaterial, c + new Vector3(0f, 0.1f * r.Y, 1.13f * r.Z), new Vector3(0.011f * s, 0.055f * s, 0.01f * s), Quaternion.Identity, Rigid(Head));
        w.Box(AccentMaterial, c + new Vector3(0f, 1.06f * r.Y, -0.05f * r.Z), new Vector3(0.012f * s, 0.03f * s, 0.95f * r.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f), Rigid(Head));
    }

    private static void Horns(SkinnedMeshWriter w, HumanoidDetail d, Vector3 c, Vector3 r, float s)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var p0 = c + new Vector3(side * 0.92f * r.X, 0.42f * r.Y, -0.05f * r.Z);
            var p1 = p0 + new Vector3(side * 0.085f, 0.035f, 0.01f) * s;
            var p2 = p1 + new Vector3(side * 0.045f, 0.075f, 0.02f) * s;
            var p3 = p2 + new Vector3(-side * 0.005f, 0.075f, 0.035f) * s;
            w.Tube(AccentMaterial, p0, p1, 0.036f * s, 0.03f * s, d.Around(LimbSides), Rigid(Head), Rigid(Head), capStart: d.HiddenCap, capEnd: false);
            if (d.IsCoarse)
            {
                // One bend fewer: the base, then a cone up to the tip.
                w.Tube(AccentMaterial, p1, p3, 0.03f * s, 0f, d.Around(LimbSides), Rigid(Head), Rigid(Head), capStart: false, capEnd: false);
                continue;
            }
            w.Tube(AccentMaterial, p1, p2, 0.03f * s, 0.019f * s, d.Around(LimbSides), Rigid(Head), Rigid(Head), capStart: false, capEnd: false);
            w.Tube(AccentMaterial, p2, p3, 0.019f * s, 0f, d.Around(LimbSides), Rigid(Head), Rigid(Head), capStart: false, capEnd: false);
        }
    }

    private static void Crown(SkinnedMeshWriter w, HumanoidDetail d, Vector3 c, Vector3 r, float s)
    {
        float bottom = c.Y + 0.5f * r.Y;
        float top = c.Y + 0.82f * r.Y;
        float rx = 0.93f * r.X, rz = 0.93f * r.Z;
        Span<LoftRing> band = stackalloc LoftRing[]
        {
            new(new Vector3(c.X, bottom, c.Z), rx, rz, Rigid(Head)),
            new(new Vector3(c.X, top, c.Z), rx * 0.98f, rz * 0.98f, Rigid(Head)),
        };
        w.Loft(HeadgearMaterial, band, d.Around(12), capBottom: d.HiddenCap);
        int teeth = d.IsCoarse ? 5 : 7;
        for (int k = 0; k < teeth; k++)
        {
            float a = MathF.PI * 2f * k / teeth;
            var at = new Vector3(c.X + MathF.Sin(a) * rx * 0.93f, top - 0.005f * s, c.Z + MathF.Cos(a) * rz * 0.93f);
            w.Tube(HeadgearMaterial, at, at + new Vector3(0f, 0.06f * s, 0f), 0.024f * s, 0f, 4, Rigid(Head), Rigid(Head), capStart: d.HiddenCap, capEnd: false, flat: true);
        }
        // Jewels on the front and sides.
        for (int k = -1; k <= 1; k++)
        {
            float a = k * 0.6f;
            var at = new Vector3(c.X + MathF.Sin(a) * rx * 1.01f, (bottom + top) * 0.5f, c.Z + MathF.Cos(a) * rz * 1.01f);
            w.Box(AccentMaterial, at, new Vector3(0.014f * s), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), Rigid(Head));
        }
    }

    private static BoneWeight4 Rigid(int bone) => BoneWeight4.Rigid(bone);
}
