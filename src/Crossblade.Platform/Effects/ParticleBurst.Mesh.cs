using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Effects;

// The drawn particles: the mesh of diamonds rebuilt in place at every step, emptied when the
// burst ends, and the child node whose renderer draws it.
public sealed partial class ParticleBurst
{
    /// <summary>
    /// Refills the mesh: per particle its centre and four tips, in the particles node's space so that
    /// the world-space particles stay put whatever the effect's node does. The lists keep their
    /// storage: they are resized within the room made at emission and written in place.
    /// </summary>
    private void BuildMesh(float age, Vector3 forward, Vector3 right, Vector3 up)
    {
        var node = _particlesNode!;
        if (!Matrix4x4.Invert(node.WorldMatrix, out var toLocal))
        {
            // A node scaled to nothing shows nothing.
            ClearMesh();
            return;
        }
        var mesh = Mesh;
        var triangles = mesh.SubMeshes[0];
        if (triangles.Count != _count * IndicesPerParticle) BuildTriangles(triangles, _count);
        int vertices = _count * VerticesPerParticle;
        CollectionsMarshal.SetCount(mesh.Positions, vertices);
        CollectionsMarshal.SetCount(mesh.Colors, vertices);
        CollectionsMarshal.SetCount(mesh.Normals, vertices);
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        var colors = CollectionsMarshal.AsSpan(mesh.Colors);
        var normal = Vector3.TransformNormal(-forward, toLocal);
        CollectionsMarshal.AsSpan(mesh.Normals).Fill(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : -Vector3.UnitZ);

        float stretch = MathF.Max(0f, Finite(Stretch));
        float glow = Math.Clamp(Finite(Glow), 0f, 1f);
        bool soft = SoftEdges;

        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            int v = i * VerticesPerParticle;
            bool alive = age < p.Lifetime;
            Evaluate(p, alive ? age : p.Lifetime, out var position, out var velocity);
            var centre = Vector3.Transform(position, toLocal);
            if (!alive)
            {
                positions.Slice(v, VerticesPerParticle).Fill(centre);
                colors.Slice(v, VerticesPerParticle).Fill(Color.Clear);
                continue;
            }

            float u = age / p.Lifetime;
            float half = 0.5f * SizeAt(p, u);
            var color = ColorAt(p, u);
            Vector3 a, b;
            var across = velocity - Vector3.Dot(velocity, forward) * forward;
            float acrossSpeed = across.Length();
            if (stretch > 0f && acrossSpeed > 1e-4f)
            {
                var along = across / acrossSpeed;
                a = along * (half + 0.5f * acrossSpeed * stretch);
                b = Vector3.Cross(forward, along) * half;
            }
            else
            {
                var (sin, cos) = MathF.SinCos(p.Roll + p.Spin * age);
                a = (right * cos + up * sin) * half;
                b = (up * cos - right * sin) * half;
            }
            a = Vector3.TransformNormal(a, toLocal);
            b = Vector3.TransformNormal(b, toLocal);

            positions[v] = centre;
            positions[v + 1] = centre + a;
            positions[v + 2] = centre + b;
            positions[v + 3] = centre - a;
            positions[v + 4] = centre - b;
            colors[v] = Color.Lerp(color, Color.White.WithAlpha(color.A), glow);
            colors.Slice(v + 1, VerticesPerParticle - 1).Fill(soft ? color.WithAlpha(0f) : color);
        }
        mesh.MarkChanged();
        if (_renderer != null) _renderer.Visible = true;
    }

    private static void BuildTriangles(List<int> triangles, int count)
    {
        triangles.Clear();
        for (int i = 0; i < count; i++)
        {
            int c = i * VerticesPerParticle;
            // A fan of four round the centre: centre, then each pair of neighbouring tips.
            for (int k = 1; k <= 4; k++)
            {
                triangles.Add(c);
                triangles.Add(c + k);
                triangles.Add(c + (k % 4) + 1);
            }
        }
    }

    private void Stop()
    {
        _count = 0;
        _live = 0;
        ClearMesh();
    }

    private void ClearMesh()
    {
        var mesh = Mesh;
        if (mesh.Positions.Count > 0 || mesh.SubMeshes[0].Count > 0)
        {
            mesh.Positions.Clear();
            mesh.Colors.Clear();
            mesh.Normals.Clear();
            mesh.SubMeshes[0].Clear();
            mesh.MarkChanged();
        }
        if (_renderer != null) _renderer.Visible = false;
    }

    /// <summary>Makes room for a burst of <paramref name="count"/> at emission, so the steps that follow allocate nothing.</summary>
    private void Reserve(int count)
    {
        int vertices = count * VerticesPerParticle;
        var mesh = Mesh;
        if (mesh.Positions.Capacity < vertices) mesh.Positions.Capacity = vertices;
        if (mesh.Colors.Capacity < vertices) mesh.Colors.Capacity = vertices;
        if (mesh.Normals.Capacity < vertices) mesh.Normals.Capacity = vertices;
        if (mesh.SubMeshes[0].Capacity < count * IndicesPerParticle) mesh.SubMeshes[0].Capacity = count * IndicesPerParticle;
    }

    /// <summary>Finds or makes the child node that draws the particles (a template may bring its own).</summary>
    private void EnsureParticlesNode()
    {
        if (_particlesNode.IsPresent() && _particlesNode!.Parent == Node && _renderer.IsPresent()) return;
        var scene = Node.Scene;
        if (scene == null) return;
        var node = Node.FindChild(ParticlesNodeName) ?? scene.CreateNode(ParticlesNodeName, Node);
        node.Layer = Node.Layer;
        var renderer = node.GetComponent<MeshRenderer>() ?? node.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh;
        renderer.Material = Material;
        renderer.CastsShadow = false;
        renderer.Visible = Mesh.VertexCount > 0;
        _particlesNode = node;
        _renderer = renderer;
    }
}
