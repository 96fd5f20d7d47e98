using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// Draws a skinned mesh bent by a skeleton of bone nodes. Bone k of <see cref="Bones"/> moves the
/// vertices weighted to bone k through the mesh's bind pose k. The pose is skinned on request, at
/// most once a frame: the window asks for it (<see cref="PoseForFrame"/>) when it draws the frame,
/// after animation and IK have run, and draws it with one material per sub-mesh. A body nobody
/// draws is never skinned, so a headless run pays nothing for it.
/// </summary>
/// <remarks>
/// Poses are in the renderer node's local space, like a plain mesh's vertices, so the node's world
/// pose places them. An empty bone slot (a bone that could not be found) leaves its vertices where
/// the bind pose put them. A mesh without bone weights is drawn as it is. A renderer may also
/// carry a <see cref="CoarseMesh"/>, a cheaper stand-in for the same body, skinned on its own
/// request (<see cref="CoarsePoseForFrame"/>) for shadows and for bodies seen from afar.
/// </remarks>
public sealed class SkinnedMeshRenderer : Component
{
    private readonly Mesh _pose;
    private readonly Mesh _coarsePose;
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    private Matrix4x4[] _relative = Array.Empty<Matrix4x4>();
    private int[] _parentSlot = Array.Empty<int>();
    private byte[] _state = Array.Empty<byte>();
    private Node?[] _mappedNodes = Array.Empty<Node?>();
    private Node?[] _mappedParents = Array.Empty<Node?>();
    private Node? _mappedOwner;
    private Mesh? _topologyFrom;
    private int _topologyVersion;
    private long _poseFrame = -1;
    private Mesh? _coarseTopologyFrom;
    private int _coarseTopologyVersion;
    private long _coarsePoseFrame = -1;

    public SkinnedMeshRenderer()
    {
        _pose = new Mesh("Pose");
        _coarsePose = new Mesh("CoarsePose");
    }

    /// <summary>The mesh in its bind pose, with bone weights and bind poses; shared between renderers.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>
    /// An optional cheaper version of <see cref="SharedMesh"/>: fewer triangles, but it must share
    /// the bones and bind poses (bone k means the same node in both) and the sub-mesh layout
    /// (sub-mesh k draws with material k in both), so it skins with this renderer's
    /// <see cref="Bones"/> and <see cref="Materials"/>. Shared between renderers like the full mesh;
    /// null when there is none.
    /// </summary>
    public Mesh? CoarseMesh { get; set; }

    /// <summary>The bone nodes, in the order the mesh's bone indices and bind poses use. A null slot is an empty bone.</summary>
    public Node?[] Bones { get; set; } = Array.Empty<Node?>();

    /// <summary>The top of the skeleton (the hips of a body); informational, the pose follows <see cref="Bones"/>.</summary>
    public Node? RootBone { get; set; }

    /// <summary>The renderer's own material instances, one per sub-mesh (sub-mesh k draws with material k).</summary>
    public List<Material> Materials { get; } = new();

    /// <summary>Drawn and skinned only while this is on (and the component is active).</summary>
    public bool Visible { get; set; } = true;

    public bool CastsShadow { get; set; } = true;

    /// <summary>
    /// A colour laid over everything this renderer draws, after lighting: its alpha says how much,
    /// from 0 (the surfaces as lit, the default) to 1 (painted flat in that colour). For flashes and
    /// glows that belong to this one body, whichever materials it shares with others.
    /// </summary>
    public Color Overlay { get; set; } = Color.Clear;

    /// <summary>
    /// The pose skinned last (empty before the first skinning); its <see cref="Mesh.Version"/> grows
    /// each time it is skinned again.
    /// </summary>
    internal Mesh CurrentPose => _pose;

    /// <summary>
    /// The pose for the engine's current frame, skinned on the first request of the frame. Ask once
    /// the frame has run (as the window does when it draws), so the pose is the one animation and IK left.
    /// </summary>
    public Mesh PoseForFrame()
    {
        UpdatePose(Engine.FrameCount);
        return _pose;
    }

    /// <summary>The engine frame <see cref="CurrentPose"/> was last skinned in; -1 before the first time.</summary>
    internal long PoseFrame => _poseFrame;

    /// <summary>
    /// The pose of <see cref="CoarseMesh"/> for the engine's current frame, skinned on the first
    /// request of the frame like <see cref="PoseForFrame"/> and apart from it (asking for one never
    /// skins the other); null without a coarse mesh.
    /// </summary>
    public Mesh? CoarsePoseForFrame()
    {
        var coarse = CoarseMesh;
        if (coarse == null) return null;
        long frame = Engine.FrameCount;
        if (frame != _coarsePoseFrame)
        {
            _coarsePoseFrame = frame;
            bool topology = !ReferenceEquals(coarse, _coarseTopologyFrom) || coarse.Version != _coarseTopologyVersion;
            Bake(coarse, _coarsePose, topology);
            _coarseTopologyFrom = coarse;
            _coarseTopologyVersion = coarse.Version;
            _coarsePose.Name = coarse.Name;
        }
        return _coarsePose;
    }

    /// <summary>The engine frame the coarse pose was last skinned in; -1 before the first time.</summary>
    internal long CoarsePoseFrame => _coarsePoseFrame;

    /// <summary>
    /// Writes the current pose of <see cref="SharedMesh"/> (positions and normals in the renderer node's
    /// local space, with the texture coordinates and triangles copied) into <paramref name="into"/>,
    /// reusing its lists, and marks it changed. Without a shared mesh, <paramref name="into"/> is emptied.
    /// </summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Bake(SharedMesh, into, copyTopology: true);
    }

    /// <summary>Skins <see cref="CurrentPose"/> unless it was already skinned in <paramref name="frame"/>.</summary>
    internal void UpdatePose(long frame)
    {
        if (frame == _poseFrame) return;
        _poseFrame = frame;
        var shared = SharedMesh;
        bool topology = !ReferenceEquals(shared, _topologyFrom) || (shared != null && shared.Version != _topologyVersion);
        Bake(shared, _pose, topology);
        _topologyFrom = shared;
        _topologyVersion = shared?.Version ?? 0;
        if (shared != null) _pose.Name = shared.Name;
    }

    private void Bake(Mesh? shared, Mesh into, bool copyTopology)
    {
        if (shared == null)
        {
            into.Positions.Clear();
            into.Normals.Clear();
            into.TexCoords.Clear();
            into.BoneWeights.Clear();
            into.BindPoses.Clear();
            for (int k = 0; k < into.SubMeshes.Count; k++) into.SubMeshes[k].Clear();
            into.MarkChanged();
            return;
        }

        int n = shared.Positions.Count;
        bool hasNormals = shared.Normals.Count == n;
        CollectionsMarshal.SetCount(into.Positions, n);
        CollectionsMarshal.SetCount(into.Normals, hasNormals ? n : 0);
        var source = CollectionsMarshal.AsSpan(shared.Positions);
        var sourceNormals = hasNormals ? CollectionsMarshal.AsSpan(shared.Normals) : Span<Vector3>.Empty;
        var positions = CollectionsMarshal.AsSpan(into.Positions);
        var normals = CollectionsMarshal.AsSpan(into.Normals);

        if (shared.IsSkinned)
        {
            int bones = PrepareSkinMatrices(shared);
            var weights = CollectionsMarshal.AsSpan(shared.BoneWeights);
            for (int i = 0; i < n; i++)
            {
                Skin(weights[i], bones, source[i], hasNormals ? sourceNormals[i] : Vector3.Zero, out var p, out var nn);
                positions[i] = p;
                if (hasNormals) normals[i] = nn;
            }
        }
        else
        {
            source.CopyTo(positions);
            sourceNormals.CopyTo(normals);
        }

        if (copyTopology)
        {
            CopyTopology(shared, into);
            into.MarkChanged();
        }
        else into.MarkPoseChanged();
    }

    private void Skin(in BoneWeight4 w, int bones, Vector3 p, Vector3 n, out Vector3 position, out Vector3 normal)
    {
        // Rigid vertices (most of a low-poly body) take one transform.
        if (w.Weight0 >= 1f && (uint)w.Bone0 < (uint)bones)
        {
            ref readonly var m = ref _skin[w.Bone0];
            position = Vector3.Transform(p, m);
            normal = SafeNormalize(Vector3.TransformNormal(n, m), n);
            return;
        }
        var sumP = Vector3.Zero;
        var sumN = Vector3.Zero;
        float total = 0f;
        Accumulate(w.Bone0, w.Weight0, bones, p, n, ref sumP, ref sumN, ref total);
        Accumulate(w.Bone1, w.Weight1, bones, p, n, ref sumP, ref sumN, ref total);
        Accumulate(w.Bone2, w.Weight2, bones, p, n, ref sumP, ref sumN, ref total);
        Accumulate(w.Bone3, w.Weight3, bones, p, n, ref sumP, ref sumN, ref total);
        if (total <= 1e-6f)
        {
            position = p;
            normal = n;
            return;
        }
        position = sumP / total;
        normal = SafeNormalize(sumN, n);
    }

    private void Accumulate(int bone, float weight, int bones, Vector3 p, Vector3 n, ref Vector3 sumP, ref Vector3 sumN, ref float total)
    {
        if (weight <= 0f) return;
        if ((uint)bone < (uint)bones)
        {
            ref readonly var m = ref _skin[bone];
            sumP += Vector3.Transform(p, m) * weight;
            sumN += Vector3.TransformNormal(n, m) * weight;
        }
        else
        {
            // A weight on a bone the renderer does not have keeps its share of the bind pose.
            sumP += p * weight;
            sumN += n * weight;
        }
        total += weight;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.LengthSquared();
        return l > 1e-20f ? v / MathF.Sqrt(l) : fallback;
    }

    /// <summary>Fills the skin matrices (bind pose × bone relative to this node) and returns how many bones there are.</summary>
    private int PrepareSkinMatrices(Mesh shared)
    {
        var bones = Bones ?? Array.Empty<Node?>();
        int count = Math.Min(bones.Length, shared.BindPoses.Count);
        if (_skin.Length < count)
        {
            _skin = new Matrix4x4[count];
            _relative = new Matrix4x4[count];
            _state = new byte[count];
        }
        EnsureMapped(bones, count);
        Array.Clear(_state, 0, count);
        var bindPoses = CollectionsMarshal.AsSpan(shared.BindPoses);
        for (int k = 0; k < count; k++)
        {
            if (bones[k] == null || !bones[k]!.IsAlive)
            {
                _skin[k] = Matrix4x4.Identity;
                continue;
            }
            _skin[k] = bindPoses[k] * Relative(k, bones);
        }
        return count;
    }

    /// <summary>Bone k's matrix relative to this renderer's node, reusing its parent's when the parent is also a bone.</summary>
    private ref readonly Matrix4x4 Relative(int k, Node?[] bones)
    {
        if (_state[k] == 2) return ref _relative[k];
        var node = bones[k]!;
        var owner = Node;
        if (node == owner)
        {
            _relative[k] = Matrix4x4.Identity;
        }
        else if (_parentSlot[k] >= 0 && _state[_parentSlot[k]] != 1)
        {
            _state[k] = 1; // guards against a cycle in a hand-made bone array
            _relative[k] = LocalMatrix(node) * Relative(_parentSlot[k], bones);
        }
        else
        {
            var m = LocalMatrix(node);
            var p = node.Parent;
            while (p != null && p != owner)
            {
                m *= LocalMatrix(p);
                p = p.Parent;
            }
            if (p == null && owner != null)
            {
                // Not under this node: go through the world.
                Matrix4x4.Invert(owner.WorldMatrix, out var toOwner);
                m = node.WorldMatrix * toOwner;
            }
            _relative[k] = m;
        }
        _state[k] = 2;
        return ref _relative[k];
    }

    private static Matrix4x4 LocalMatrix(Node node)
    {
        var m = Matrix4x4.CreateFromQuaternion(node.LocalRotation);
        var s = node.LocalScale;
        if (s != Vector3.One) m = Matrix4x4.CreateScale(s) * m;
        m.Translation = node.LocalPosition;
        return m;
    }

    /// <summary>Finds, for each bone, the slot of its parent bone; redone only when the bones or their parents change.</summary>
    private void EnsureMapped(Node?[] bones, int count)
    {
        bool same = _mappedNodes.Length == count && _mappedOwner == Node;
        for (int k = 0; same && k < count; k++)
            same = bones[k] == _mappedNodes[k] && bones[k]?.Parent == _mappedParents[k];
        if (same) return;
        if (_mappedNodes.Length != count)
        {
            _mappedNodes = new Node?[count];
            _mappedParents = new Node?[count];
            _parentSlot = new int[count];
        }
        _mappedOwner = Node;
        for (int k = 0; k < count; k++)
        {
            _mappedNodes[k] = bones[k];
            _mappedParents[k] = bones[k]?.Parent;
            _parentSlot[k] = -1;
            var parent = bones[k]?.Parent;
            if (parent == null) continue;
            for (int j = 0; j < count; j++)
                if (j != k && bones[j] == parent) { _parentSlot[k] = j; break; }
        }
    }

    private static void CopyTopology(Mesh shared, Mesh into)
    {
        CopyList(shared.TexCoords, into.TexCoords);
        into.BoneWeights.Clear();
        into.BindPoses.Clear();
        var subs = shared.SubMeshes;
        while (into.SubMeshes.Count < subs.Count) into.SubMeshes.Add(new List<int>());
        if (into.SubMeshes.Count > subs.Count) into.SubMeshes.RemoveRange(subs.Count, into.SubMeshes.Count - subs.Count);
        for (int k = 0; k < subs.Count; k++) CopyList(subs[k], into.SubMeshes[k]);
    }

    private static void CopyList<T>(List<T> from, List<T> to)
    {
        CollectionsMarshal.SetCount(to, from.Count);
        CollectionsMarshal.AsSpan(from).CopyTo(CollectionsMarshal.AsSpan(to));
    }
}
