using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Trails;

/// <summary>
/// A ribbon that follows a blade: each frame, while it emits, the trail records where the blade's
/// <see cref="Base"/> and <see cref="Tip"/> are in world space, and draws a band through those
/// moments from base to tip. The band is as long as the last <see cref="TrailTime"/> seconds of
/// game time; it is fully <see cref="Color"/> at the blade and fades to transparent at its tail.
/// </summary>
/// <remarks>
/// <para>Before the first <see cref="StartTrail"/>, and after <see cref="StopTrail"/>, no new moments
/// are recorded; what was recorded ages away. <see cref="Clear"/> forgets everything at once.</para>
/// <para>The ribbon is built in world space into <see cref="Mesh"/>, drawn by a
/// <see cref="MeshRenderer"/> on a node named <see cref="TrailNodeName"/> that the trail creates at
/// the scene root, so the sword's own movement does not carry it. That node is shown while the trail
/// is enabled, hidden (and the trail cleared) while it is disabled, and destroyed with the trail.</para>
/// <para>Sampling is done by the engine's <see cref="TrailSystem"/> after the late updates. A
/// <see cref="Base"/> or <see cref="Tip"/> that is absent (never set, or destroyed) records nothing.</para>
/// </remarks>
public sealed class BladeTrail : Component
{
    /// <summary>The name of the node that draws the ribbon.</summary>
    internal const string TrailNodeName = "Trail";

    internal const int DefaultMaxSamples = 64;

    private TrailSample[] _samples = new TrailSample[DefaultMaxSamples];
    private int _oldest;
    private int _count;
    private float _trailTime;
    private bool _fading;
    private bool _fadeStartPending;
    private double _fadeStart;
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeDuration;
    private Node? _trailNode;
    private MeshRenderer? _renderer;
    private readonly Mesh _mesh;
    private Color _color = Color.White;

    // The ribbon is only for the eye: each frame records the moments and says when the ribbon is
    // seen, and the band itself is built from them when something reads it (the window draws it, or
    // a test looks), with the time of the frame that asked, so unseen trails cost nothing more.
    private bool _ribbonPending;
    private double _ribbonNow;
    private float _ribbonTrailTime;

    public BladeTrail()
    {
        _mesh = new Mesh("Trail");
        Material = new Material("Trail", Color.White) { Unlit = true, DoubleSided = true };
        ReserveRibbon(DefaultMaxSamples);
    }

    /// <summary>The node at the blade's base (the hilt end of the ribbon).</summary>
    public Node? Base { get; set; }

    /// <summary>The node at the blade's tip (the far edge of the ribbon).</summary>
    public Node? Tip { get; set; }

    /// <summary>The ribbon's colour at the blade, alpha included; it fades to transparent toward the tail.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            // A ribbon asked for before the change is built in the colour it had then.
            BuildPendingRibbon();
            _color = value;
        }
    }

    /// <summary>
    /// World distance, for base and tip alike, below which a new moment counts as the same as the
    /// last one recorded: that one is kept and its time renewed instead of a near copy being added.
    /// </summary>
    internal float MinSampleDistance { get; set; } = 0.01f;

    /// <summary>
    /// How many moments the trail holds (at least 2). When full, the oldest gives way to the newest.
    /// Changing it keeps the newest moments that fit.
    /// </summary>
    internal int MaxSamples
    {
        get => _samples.Length;
        set
        {
            if (value < 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A trail needs room for at least two samples.");
            if (value == _samples.Length) return;
            BuildPendingRibbon();
            var next = new TrailSample[value];
            int keep = Math.Min(_count, value);
            for (int i = 0; i < keep; i++) next[i] = GetSample(_count - keep + i);
            _samples = next;
            _oldest = 0;
            _count = keep;
            ReserveRibbon(value);
        }
    }

    /// <summary>
    /// Seconds of game time a recorded moment lives, as it stands now (during a fade-in, part of the
    /// way to <see cref="TargetTrailTime"/>). 0 until the trail is first started. Setting it takes
    /// effect at once and ends a fade-in.
    /// </summary>
    internal float TrailTime
    {
        get => CurrentTrailTime(IsInScene ? Clock.Time : _fadeStart);
        set
        {
            _trailTime = Sanitise(value);
            _fading = false;
            _fadeStartPending = false;
        }
    }

    /// <summary>The trail time a running fade-in is heading for; otherwise <see cref="TrailTime"/>.</summary>
    internal float TargetTrailTime => _fading ? _fadeTo : _trailTime;

    /// <summary>Whether new moments are being recorded (between <see cref="StartTrail"/> and <see cref="StopTrail"/>).</summary>
    internal bool IsEmitting { get; private set; }

    /// <summary>How many moments the trail holds now.</summary>
    internal int SampleCount => _count;

    /// <summary>The ribbon, in world space: two vertices (base, tip) per moment, oldest first, with per-vertex colours.</summary>
    internal Mesh Mesh
    {
        get
        {
            BuildPendingRibbon();
            return _mesh;
        }
    }

    /// <summary>The ribbon's material: unlit and double-sided; its colour multiplies the vertex colours.</summary>
    internal Material Material { get; }

    /// <summary>The node that draws the ribbon, while it exists.</summary>
    internal Node? TrailNode => _trailNode.OrNull();

    /// <summary>A recorded moment; 0 is the oldest, <see cref="SampleCount"/> − 1 the newest.</summary>
    internal TrailSample GetSample(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail holds {_count} samples.");
        return _samples[Slot(index)];
    }

    /// <summary>Forgets every recorded moment: the ribbon vanishes at once. Emission and trail time are unchanged.</summary>
    public void Clear()
    {
        _count = 0;
        _oldest = 0;
        RequestRibbon(0.0, 0f);
    }

    /// <summary>
    /// Starts recording. The trail time grows from its current value to <paramref name="trailTime"/>
    /// over <paramref name="fadeInTime"/> seconds of game time (at once when that is 0 or less), so a
    /// fresh trail grows in instead of appearing at full length.
    /// </summary>
    public void StartTrail(float trailTime, float fadeInTime)
    {
        float target = Sanitise(trailTime);
        float from = TrailTime;
        IsEmitting = true;
        if (!(fadeInTime > 0f))
        {
            _trailTime = target;
            _fading = false;
            _fadeStartPending = false;
            return;
        }
        _fading = true;
        _fadeFrom = from;
        _fadeTo = target;
        _fadeDuration = fadeInTime;
        // Off the scene there is no clock yet: the fade starts at the first sampling.
        _fadeStartPending = !IsInScene;
        if (IsInScene) _fadeStart = Clock.Time;
    }

    /// <summary>Stops recording; the ribbon already drawn ages away at the trail time it had.</summary>
    internal void StopTrail()
    {
        if (IsInScene) _trailTime = TrailTime;
        else if (_fading) _trailTime = _fadeFrom;
        _fading = false;
        _fadeStartPending = false;
        IsEmitting = false;
    }

    protected internal override void OnEnable()
    {
        EnsureTrailNode();
        TrailSystem.For(Engine).Add(this);
    }

    protected internal override void OnDisable()
    {
        Engine.GetSystem<TrailSystem>()?.Remove(this);
        Clear();
        if (_trailNode.IsPresent()) _trailNode!.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        var node = _trailNode;
        _trailNode = null;
        _renderer = null;
        if (node.IsPresent()) node!.Scene?.DestroyImmediate(node);
    }

    /// <summary>One frame at game time <paramref name="now"/>: age out, record, rebuild the ribbon.</summary>
    internal void Advance(double now)
    {
        if (_fadeStartPending)
        {
            _fadeStart = now;
            _fadeStartPending = false;
        }
        float trailTime = CurrentTrailTime(now);
        if (_fading && now - _fadeStart >= _fadeDuration)
        {
            _trailTime = _fadeTo;
            _fading = false;
        }

        while (_count > 0 && now - _samples[_oldest].Time > trailTime)
        {
            _oldest = (_oldest + 1) % _samples.Length;
            _count--;
        }

        if (IsEmitting && Base.IsPresent() && Tip.IsPresent()) Record(now, Base!.Position, Tip!.Position);

        EnsureTrailNode();
        RequestRibbon(now, trailTime);
    }

    private void RequestRibbon(double now, float trailTime)
    {
        _ribbonNow = now;
        _ribbonTrailTime = trailTime;
        _ribbonPending = true;
        if (_renderer != null) _renderer.Visible = _count >= 2;
    }

    private void BuildPendingRibbon()
    {
        if (!_ribbonPending) return;
        _ribbonPending = false;
        BuildRibbon(_ribbonNow, _ribbonTrailTime);
    }

    private void Record(double now, Vector3 basePoint, Vector3 tipPoint)
    {
        if (!IsFinite(basePoint) || !IsFinite(tipPoint)) return;
        if (_count > 0)
        {
            ref var newest = ref _samples[Slot(_count - 1)];
            float near = MinSampleDistance * MinSampleDistance;
            if (Vector3.DistanceSquared(newest.Base, basePoint) <= near && Vector3.DistanceSquared(newest.Tip, tipPoint) <= near)
            {
                // A resting blade keeps one fresh moment where it rests, so the ribbon starts from
                // there when it moves again instead of from wherever it last moved.
                newest = newest with { Time = now };
                return;
            }
        }
        if (_count == _samples.Length)
        {
            _oldest = (_oldest + 1) % _samples.Length;
            _count--;
        }
        _samples[Slot(_count)] = new TrailSample(now, basePoint, tipPoint);
        _count++;
    }

    /// <summary>
    /// Refills the ribbon from the moments held: a pair of vertices per moment and two triangles
    /// between neighbours. The lists are cleared and refilled, never made anew.
    /// </summary>
    private void BuildRibbon(double now, float trailTime)
    {
        var mesh = _mesh;
        var positions = mesh.Positions;
        var colors = mesh.Colors;
        var uvs = mesh.TexCoords;
        var triangles = mesh.SubMeshes[0];
        if (_count < 2)
        {
            if (positions.Count > 0 || triangles.Count > 0)
            {
                positions.Clear();
                colors.Clear();
                uvs.Clear();
                triangles.Clear();
                mesh.MarkChanged();
            }
            if (_renderer != null) _renderer.Visible = false;
            return;
        }

        positions.Clear();
        colors.Clear();
        uvs.Clear();
        triangles.Clear();
        float span = Math.Max(trailTime, 1e-6f);
        float last = _count - 1;
        for (int i = 0; i < _count; i++)
        {
            var sample = _samples[Slot(i)];
            // Fully coloured where the blade is, fading as a moment ages, and always clear at the
            // tail so the ribbon never ends in a hard edge.
            float fade = i == 0 ? 0f : Math.Clamp(1f - (float)(now - sample.Time) / span, 0f, 1f);
            var color = Color with { A = Color.A * fade };
            float along = i / last;
            positions.Add(sample.Base);
            positions.Add(sample.Tip);
            colors.Add(color);
            colors.Add(color);
            uvs.Add(new Vector2(along, 0f));
            uvs.Add(new Vector2(along, 1f));
            if (i == 0) continue;
            int a = 2 * (i - 1), b = a + 1, c = a + 2, d = a + 3;
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(d);
            triangles.Add(a);
            triangles.Add(d);
            triangles.Add(c);
        }
        mesh.MarkChanged();
        if (_renderer != null) _renderer.Visible = true;
    }

    /// <summary>Makes the ribbon's node at the scene root if it does not exist (a reload may have taken it), and keeps it at the world's origin.</summary>
    private void EnsureTrailNode()
    {
        var scene = Node.Scene;
        if (scene == null) return;
        if (!_trailNode.IsPresent())
        {
            _trailNode = scene.CreateNode(TrailNodeName);
            _trailNode.Layer = Node.Layer;
            _renderer = _trailNode.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = _mesh;
                r.BeforeDraw = BuildPendingRibbon;
                r.Material = Material;
                r.CastsShadow = false;
                r.Visible = Mesh.VertexCount > 0;
            });
        }
        var node = _trailNode!;
        if (node.Parent != null) node.SetParent(null, keepWorldPose: false);
        node.LocalPosition = Vector3.Zero;
        node.LocalRotation = Quaternion.Identity;
        node.LocalScale = Vector3.One;
        node.SetActive(true);
    }

    private void ReserveRibbon(int samples)
    {
        _mesh.Positions.Capacity = Math.Max(_mesh.Positions.Capacity, 2 * samples);
        _mesh.Colors.Capacity = Math.Max(_mesh.Colors.Capacity, 2 * samples);
        _mesh.TexCoords.Capacity = Math.Max(_mesh.TexCoords.Capacity, 2 * samples);
        _mesh.SubMeshes[0].Capacity = Math.Max(_mesh.SubMeshes[0].Capacity, 6 * (samples - 1));
    }

    private float CurrentTrailTime(double now)
    {
        if (!_fading) return _trailTime;
        if (_fadeStartPending) return _fadeFrom;
        double u = (now - _fadeStart) / _fadeDuration;
        if (u >= 1.0) return _fadeTo;
        if (!(u > 0.0)) return _fadeFrom;
        return _fadeFrom + (_fadeTo - _fadeFrom) * (float)u;
    }

    private int Slot(int index) => (_oldest + index) % _samples.Length;

    private static float Sanitise(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
