using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Tests.Cutting;

/// <summary>Bodies to cut: the <see cref="CutFigure"/> in a bent pose, as an enemy is when the last blow lands, and a skinned bar.</summary>
public static class CutBodies
{
    /// <summary>Height of the chest cut on a figure standing on the origin.</summary>
    public const float ChestHeight = 1.3f;

    /// <summary>A figure turned and moved off the origin, leaning forward with its arms and legs bent.</summary>
    public static Node Bent(bool cloaked = false, Vector3 at = default)
    {
        var body = CutFigure.Build(cloaked);
        body.LocalPosition = at;
        body.LocalRotation = MathX.AngleAxis(30f, Vector3.UnitY);
        Turn(body, CutFigure.Spine, 20f, Vector3.UnitX);
        Turn(body, CutFigure.LeftUpperArm, -70f, Vector3.UnitZ); // hanging beside the chest
        Turn(body, CutFigure.LeftLowerArm, 40f, Vector3.UnitY);
        Turn(body, CutFigure.RightUpperArm, 50f, Vector3.UnitZ); // raised
        Turn(body, CutFigure.RightLowerArm, -80f, Vector3.UnitY);
        Turn(body, CutFigure.LeftUpperLeg, -30f, Vector3.UnitX);
        Turn(body, CutFigure.LeftLowerLeg, 45f, Vector3.UnitX);
        Turn(body, CutFigure.RightUpperLeg, 15f, Vector3.UnitX);
        return body;
    }

    /// <summary>A slanting plane through the chest of a body made by <see cref="Bent"/> at <paramref name="at"/>.</summary>
    public static (Vector3 point, Vector3 normal) ChestCut(Vector3 at = default) =>
        (at + new Vector3(0f, ChestHeight, 0f), Vector3.Normalize(new Vector3(0.3f, 1f, 0.15f)));

    /// <summary>A plane across the face and hair of a body made by <see cref="Bent"/> at <paramref name="at"/>.</summary>
    public static (Vector3 point, Vector3 normal) HeadCut(Vector3 at = default) =>
        (at + new Vector3(0f, 1.67f, 0.2f), Vector3.Normalize(new Vector3(-0.1f, 1f, 0.05f)));

    /// <summary>
    /// A closed skinned solid: an upright stretched icosphere 2 tall whose upper half follows a second
    /// bone at height 1, bent <paramref name="bendDegrees"/> about z. Its root carries the renderer.
    /// </summary>
    public static Node SkinnedBar(float bendDegrees, Vector3 at = default)
    {
        var sphere = Solids.IcoSphere(3);
        var mesh = new Mesh("Bar");
        for (int i = 0; i < sphere.VertexCount; i++)
        {
            var p = sphere.Positions[i] * new Vector3(0.3f, 1f, 0.3f) + Vector3.UnitY;
            mesh.Positions.Add(p);
            mesh.Normals.Add(Vector3.Normalize(sphere.Normals[i] / new Vector3(0.3f, 1f, 0.3f)));
            mesh.TexCoords.Add(sphere.TexCoords[i]);
            mesh.BoneWeights.Add(BoneWeight4.Blend(0, 1, Math.Clamp((p.Y - 0.8f) / 0.4f, 0f, 1f)));
        }
        mesh.SubMeshes[0].AddRange(sphere.SubMeshes[0]);
        mesh.BindPoses.Add(Matrix4x4.Identity);
        mesh.BindPoses.Add(Matrix4x4.CreateTranslation(-Vector3.UnitY));

        var root = new Node("Bar") { LocalPosition = at };
        var lower = new Node("Lower");
        lower.SetParent(root, keepWorldPose: false);
        var upper = new Node("Upper") { LocalPosition = Vector3.UnitY };
        upper.SetParent(lower, keepWorldPose: false);
        upper.LocalRotation = MathX.AngleAxis(bendDegrees, Vector3.UnitZ);
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = new Node?[] { lower, upper };
        renderer.RootBone = lower;
        renderer.Materials.Add(new Material("Bar", new Color(0.2f, 0.5f, 0.9f)));
        return root;
    }

    private static void Turn(Node body, string bone, float degrees, Vector3 axis) =>
        body.FindDescendant(bone)!.LocalRotation = MathX.AngleAxis(degrees, axis);
}
