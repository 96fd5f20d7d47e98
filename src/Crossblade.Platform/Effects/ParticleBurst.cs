using System.Numerics;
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
public sealed partial class ParticleBurst : Component
{
    /// <summary>The name of the child node that draws the particles.</summary>
    internal const string ParticlesNodeName = "Particles";

    /// <summary>The most particles one burst emits; a larger <see cref="Count"/> is held to it.</summary>
    internal const int MaxCount = 4096;

    internal const int VerticesPerParticle = 5;

    internal const int IndicesPerParticle = 12;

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
}
