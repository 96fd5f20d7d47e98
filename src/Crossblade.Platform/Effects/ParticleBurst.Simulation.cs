using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Platform.Effects;

// The simulation: the emission that draws every particle's start, the anchoring to where the node
// stands at the first step, and each particle's motion in closed form, with its size and colour over
// its life.
public sealed partial class ParticleBurst
{
    private const float DegreesToRadians = MathF.PI / 180f;

    // Below this drag the closed form with drag loses precision; the drag-free one is exact there.
    private const float NegligibleDrag = 1e-4f;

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

    private static void Perpendiculars(Vector3 axis, out Vector3 first, out Vector3 second)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        first = Vector3.Normalize(Vector3.Cross(helper, axis));
        second = Vector3.Cross(axis, first);
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
