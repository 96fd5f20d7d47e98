using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Effects;

/// <summary>
/// A short burst of particles, played each time its node becomes active: <see cref="Count"/>
/// particles leave the node's position along a cone around <see cref="Direction"/>, slow with
/// <see cref="Drag"/>, fall with <see cref="Gravity"/>, grow or shrink from <see cref="StartSize"/>
/// to <see cref="EndSize"/> and fade from <see cref="StartColor"/> to <see cref="EndColor"/>, each
/// for its own lifetime of game time. A pooled effect replays its burst on every spawn.
/// </summary>
/// <remarks>
/// <para>Emission happens in the enable step and draws every random choice from the engine's random
/// source, so a run with the same seed plays the same bursts. The particles live in world space: once
/// emitted they go their way whatever the node does next. Their origin is the node's pose when the
/// burst is first stepped after the enable, so a caller that spawns an effect and places it in the same
/// frame (a hit effect moved to the hit point) gets the burst where it put it.</para>
/// <para>The motion settings (count, lifetimes, speeds, direction, spread, gravity, drag, start radius,
/// spin) are read at emission; the look (sizes, colours, glow, soft edges, stretch) at every step.</para>
/// <para>The engine's <see cref="EffectSystem"/> steps the burst after the late updates and rebuilds
/// <see cref="Mesh"/>: per particle a small diamond facing the main camera (or lying across the world's
/// z axis without one), a centre vertex and four tips, drawn by a <see cref="MeshRenderer"/> on a child
/// node named <see cref="ParticlesNodeName"/> with an unlit, double-sided material and per-vertex
/// colours. While any particle lives the mesh keeps one diamond per particle, dead ones shrunk to a
/// clear point, so the window can rewrite its buffers in place. When the last particle dies, or the node
/// is deactivated (a pool takes the effect back), the mesh is emptied, nothing is drawn and
/// <see cref="IsFinished"/> holds.</para>
/// <para>The window blends see-through surfaces by their alpha; a glowing look comes from
/// <see cref="Glow"/>, which whitens each particle's centre on the unlit material, and from setting
/// the material's blend to <see cref="BlendMode.Additive"/>, so that the particles add their light.
/// The engine's <see cref="EffectSystem"/> may cap the particles alive over all bursts.</para>
/// </remarks>
public sealed class ParticleBurst : Component
{
    /// <summary>The name of the child node that draws the particles.</summary>
    internal const string ParticlesNodeName = "Particles";

    /// <summary>The most particles one burst emits; a larger <see cref="Count"/> is held to it.</summary>
    internal const int MaxCount = 4096;

    internal const int VerticesPerParticle = 5;

    internal const int IndicesPerParticle = 12;

    private const float DegreesToRadians = MathF.PI / 180f;

    // Below this drag the closed form with drag loses precision; the drag-free one is exact there.
    private const float NegligibleDrag = 1e-4f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _live;
    private double _bornAt;
    private double _now;
    private Vector3 _origin;
    private Quaternion _emittedRotation = Quaternion.Identity;
    private bool _anchored;
    private float _gravity;
    private float _drag;
    private Node? _particlesNode;
    private MeshRenderer? _renderer;

    public ParticleBurst()
    {
        Mesh = new Mesh("Particles");
        Material = new Material("Particles", Color.White) { Unlit = true, DoubleSided = true };
    }

    /// <summary>Particles per burst (0 to <see cref="MaxCount"/>).</summary>
    public int Count { get; set; } = 16;

    /// <summary>Mean seconds of game time a particle lives.</summary>
    public float Lifetime { get; set; } = 0.5f;

    /// <summary>Each particle lives <see cref="Lifetime"/> plus or minus up to this many seconds (never below 0).</summary>
    public float LifetimeSpread { get; set; }

    /// <summary>Mean speed at birth, metres per second.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>Each particle starts at <see cref="Speed"/> plus or minus up to this much (never below 0).</summary>
    public float SpeedSpread { get; set; }

    /// <summary>The axis of the emission cone, in the node's own axes: turning the node turns the burst. Zero means up.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>
    /// The largest angle, in degrees, between a particle's heading and <see cref="Direction"/>:
    /// 0 is a single line, 90 a hemisphere, 180 all round. Headings are spread evenly over that cap.
    /// </summary>
    public float Spread { get; set; } = 180f;

    /// <summary>Downward acceleration in metres per second squared (world −y); negative values make particles rise.</summary>
    public float Gravity { get; set; }

    /// <summary>How quickly particles lose their speed relative to the air, per second (0: never).</summary>
    public float Drag { get; set; }

    /// <summary>Particles start at random points within this distance of the origin, in metres.</summary>
    public float StartRadius { get; set; }

    /// <summary>A particle's width in metres at birth; it changes evenly to <see cref="EndSize"/> at death.</summary>
    public float StartSize { get; set; } = 0.1f;

    public float EndSize { get; set; } = 0.05f;

    /// <summary>Each particle's size is scaled by 1 plus or minus up to this fraction.</summary>
    public float SizeSpread { get; set; }

    /// <summary>Colour at birth, alpha included; it changes evenly to <see cref="EndColor"/> at death.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death; its alpha is 0 by default, so particles fade out.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Each particle's colour is darkened by up to this fraction (0 to 1), so a burst is not all one shade.</summary>
    public float BrightnessSpread { get; set; }

    /// <summary>How far, from 0 to 1, each particle's centre is whitened: a hot core that reads as a glow.</summary>
    public float Glow { get; set; }

    /// <summary>When on, the diamond's tips are clear and it shades off from its centre; when off it is solid, like a chip.</summary>
    public bool SoftEdges { get; set; } = true;

    /// <summary>
    /// Seconds of motion each particle is drawn out over: above 0, a particle is stretched along
    /// its motion across the view by its speed times this, like a spark's streak. 0 keeps it a diamond.
    /// </summary>
    public float Stretch { get; set; }

    /// <summary>Up to this many degrees per second each unstretched particle turns about the view axis, either way.</summary>
    public float Spin { get; set; }

    /// <summary>
    /// Where emission draws its random choices; none (the default) draws from the engine's source,
    /// the game's own. A burst that is only for show should have a source of its own, so that playing
    /// it or not (a headless run may skip what it cannot show) never moves the game's draws.
    /// </summary>
    public GameRandom? RandomSource { get; set; }

    /// <summary>The particles' geometry, rebuilt at every step in the space of <see cref="ParticlesNode"/>.</summary>
    public Mesh Mesh { get; }

    /// <summary>Unlit, double-sided and white: the vertex colours give the particles their colour.</summary>
    public Material Material { get; }

    /// <summary>The child node that draws the particles, once the burst has been enabled.</summary>
    public Node? ParticlesNode => _particlesNode.OrNull();

    /// <summary>Particles of the burst being played, dead or alive; 0 once it has finished or been stopped.</summary>
    public int ParticleCount => _count;

    /// <summary>Particles alive at the last step (or at emission).</summary>
    public int LiveCount => _live;

    /// <summary>True when nothing is alive: never played, every particle dead, or the node deactivated.</summary>
    public bool IsFinished => _live == 0;

    /// <summary>Where the burst started, in world space.</summary>
    public Vector3 Origin => _origin;

    /// <summary>Seconds of game time since emission, as of the last step.</summary>
    public float Age => (float)Math.Max(0.0, _now - _bornAt);

    /// <summary>A particle as it stood at the last step; <paramref name="index"/> runs below <see cref="ParticleCount"/>.</summary>
    public ParticleState GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The burst holds {_count} particles.");
        ref readonly var p = ref _particles[index];
        float age = Age;
        if (age >= p.Lifetime)
        {
            Evaluate(p, p.Lifetime, out var where, out _);
            return new ParticleState(where, Vector3.Zero, age, p.Lifetime, 0f, Color.Clear);
        }
        Evaluate(p, age, out var position, out var velocity);
        float u = age / p.Lifetime;
        return new ParticleState(position, velocity, age, p.Lifetime, SizeAt(p, u), ColorAt(p, u));
    }

    protected internal override void OnEnable()
    {
        EnsureParticlesNode();
        Emit();
        EffectSystem.For(Engine).Add(this);
    }

    protected internal override void OnDisable()
    {
        Engine.GetSystem<EffectSystem>()?.Remove(this);
        Stop();
    }

    /// <summary>One step at game time <paramref name="now"/>, seen along <paramref name="forward"/> with the viewer's right and up.</summary>
    internal void Advance(double now, Vector3 forward, Vector3 right, Vector3 up)
    {
        if (_count == 0) return;
        Anchor();
        _now = now;
        float age = Age;
        int live = 0;
        for (int i = 0; i < _count; i++)
            if (age < _particles[i].Lifetime) live++;
        _live = live;
        if (live == 0)
        {
            Stop();
            return;
        }
        EnsureParticlesNode();
        BuildMesh(age, forward, right, up);
    }

    private void Emit()
    {
        var random = RandomSource ?? Engine.Random;
        int count = Math.Clamp(Count, 0, MaxCount);
        if (_particles.Length < count) _particles = new Particle[count];
        Reserve(count);

        _origin = Node.Position;
        _emittedRotation = Node.Rotation;
        _anchored = false;
        _bornAt = _now = Clock.Time;
        _gravity = Finite(Gravity);
        _drag = MathF.Max(0f, Finite(Drag));

        var axis = Direction;
        axis = float.IsFinite(axis.LengthSquared()) && axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        Perpendiculars(axis, out var across1, out var across2);
        float cosMax = MathF.Cos(Math.Clamp(Finite(Spread), 0f, 180f) * DegreesToRadians);
        float speed = Finite(Speed), speedSpread = MathF.Abs(Finite(SpeedSpread));
        float lifetime = Finite(Lifetime), lifetimeSpread = MathF.Abs(Finite(LifetimeSpread));
        float sizeSpread = MathF.Abs(Finite(SizeSpread));
        float brightnessSpread = Math.Clamp(Finite(BrightnessSpread), 0f, 1f);
        float spin = MathF.Abs(Finite(Spin)) * DegreesToRadians;
        float radius = MathF.Max(0f, Finite(StartRadius));

        int live = 0;
        for (int i = 0; i < count; i++)
        {
            // Even over the cap: the cosine of the angle from the axis is uniform between its bounds.
            float cos = random.Range(cosMax, 1f);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            var (sinPhi, cosPhi) = MathF.SinCos(random.Range(0f, 2f * MathF.PI));
            var heading = axis * cos + (across1 * cosPhi + across2 * sinPhi) * sin;
            float particleSpeed = MathF.Max(0f, speed + random.Range(-speedSpread, speedSpread));

            var offset = Vector3.Zero;
            if (radius > 0f)
            {
                float z = random.Range(-1f, 1f);
                var (s, c) = MathF.SinCos(random.Range(0f, 2f * MathF.PI));
                float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                // The cube root spreads the start points evenly through the ball, not bunched at its centre.
                offset = new Vector3(ring * c, z, ring * s) * (radius * MathF.Cbrt(random.Value));
            }

            ref var p = ref _particles[i];
            p.Offset = Vector3.Transform(offset, _emittedRotation);
            p.Velocity = Vector3.Transform(heading * particleSpeed, _emittedRotation);
            p.Lifetime = MathF.Max(0f, lifetime + random.Range(-lifetimeSpread, lifetimeSpread));
            p.SizeScale = MathF.Max(0f, 1f + random.Range(-sizeSpread, sizeSpread));
            p.Brightness = 1f - random.Range(0f, brightnessSpread);
            p.Roll = random.Range(0f, 2f * MathF.PI);
            p.Spin = random.Range(-spin, spin);
            if (p.Lifetime > 0f) live++;
        }
        _count = count;
        _live = live;
        if (live == 0) _count = 0;
    }

    /// <summary>How many particles are alive at game time <paramref name="now"/>.</summary>
    internal int CountLiveAt(double now)
    {
        float age = (float)Math.Max(0.0, now - _bornAt);
        int live = 0;
        for (int i = 0; i < _count; i++)
            if (age < _particles[i].Lifetime) live++;
        return live;
    }

    /// <summary>
    /// Ends up to <paramref name="count"/> of the particles alive at game time <paramref name="now"/>
    /// there and then, first in the order they were emitted; returns how many it ended. The burst
    /// finishes at its next step if none is left.
    /// </summary>
    internal int Kill(int count, double now)
    {
        float age = (float)Math.Max(0.0, now - _bornAt);
        int killed = 0;
        for (int i = 0; i < _count && killed < count; i++)
        {
            ref var p = ref _particles[i];
            if (!(age < p.Lifetime)) continue;
            p.Lifetime = age;
            killed++;
        }
        return killed;
    }

    /// <summary>Takes the origin (and the cone's turn) from where the node stands at the first step after the emission.</summary>
    private void Anchor()
    {
        if (_anchored) return;
        _anchored = true;
        var rotation = Node.Rotation;
        if (rotation != _emittedRotation)
        {
            var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(_emittedRotation));
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref _particles[i];
                p.Offset = Vector3.Transform(p.Offset, turn);
                p.Velocity = Vector3.Transform(p.Velocity, turn);
            }
            _emittedRotation = rotation;
        }
        _origin = Node.Position;
    }

    /// <summary>
    /// Where a particle is at <paramref name="age"/>: the closed form of constant gravity with drag
    /// proportional to velocity, so every frame rate traces the same path.
    /// </summary>
    private void Evaluate(in Particle p, float age, out Vector3 position, out Vector3 velocity)
    {
        var gravity = new Vector3(0f, -_gravity, 0f);
        var start = _origin + p.Offset;
        if (_drag > NegligibleDrag)
        {
            var terminal = gravity / _drag;
            float decay = MathF.Exp(-_drag * age);
            velocity = terminal + (p.Velocity - terminal) * decay;
            position = start + terminal * age + (p.Velocity - terminal) * ((1f - decay) / _drag);
        }
        else
        {
            velocity = p.Velocity + gravity * age;
            position = start + p.Velocity * age + gravity * (0.5f * age * age);
        }
    }

    private float SizeAt(in Particle p, float u)
    {
        float start = Finite(StartSize), end = Finite(EndSize);
        return MathF.Max(0f, (start + (end - start) * u) * p.SizeScale);
    }

    private Color ColorAt(in Particle p, float u)
    {
        var c = Color.Lerp(StartColor, EndColor, u);
        return new Color(c.R * p.Brightness, c.G * p.Brightness, c.B * p.Brightness, c.A);
    }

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

    private static void Perpendiculars(Vector3 axis, out Vector3 first, out Vector3 second)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        first = Vector3.Normalize(Vector3.Cross(helper, axis));
        second = Vector3.Cross(axis, first);
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
