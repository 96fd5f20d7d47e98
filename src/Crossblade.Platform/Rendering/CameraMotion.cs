using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// Short moves of the picture on top of where a virtual camera stands: a punch towards a point, a
/// kick that snaps the view aside and settles back, a shake that dies away. Each one ends by itself
/// at the end of its length; together they add up. They move only the view the picture is drawn
/// from (<see cref="Camera.ViewPosition"/> and its kin), never the camera itself, so the pointer
/// still maps through the camera's steady pose and nothing the game decides moves with them.
/// </summary>
/// <remarks>
/// Motions run on real time (the camera brain advances them by the frame's unscaled time), so they
/// play through a hit-stop or slow motion. They are functions of the time since they began, with no
/// random draws, so a run plays them the same way every time. At most <see cref="Capacity"/> run at
/// once; one more takes the place of the one nearest its end. Nothing here allocates after construction.
/// </remarks>
public sealed class CameraMotion
{
    /// <summary>How many motions can run at once.</summary>
    internal const int Capacity = 8;

    // A punch reaches its full offset in this share of its length, then eases back over the rest.
    private const float PunchRise = 0.18f;

    // A kick snaps aside in this share of its length, then settles back over the rest.
    private const float KickRise = 0.15f;

    // The shake's wander, in turns per second: unrelated frequencies, so it never swings on one line.
    private static readonly Vector3 s_shakeFrequencies = new(17.3f, 13.1f, 21.7f);

    private enum Kind
    {
        Punch,
        Kick,
        Shake,
    }

    private struct Running
    {
        public Kind Kind;
        public float Elapsed;
        public float Length;
        public Vector3 Offset;
        public Vector3 Degrees;
        public float FieldOfView;
        public float Phase;
    }

    private readonly Running[] _running = new Running[Capacity];
    private int _count;
    private int _begun;

    /// <summary>How far the view stands from the camera now, in world units and axes.</summary>
    internal Vector3 Offset { get; private set; }

    /// <summary>How the view is turned from the camera now, about the camera's own axes.</summary>
    internal Quaternion Turn { get; private set; } = Quaternion.Identity;

    /// <summary>How much wider (positive) or narrower the view's field of view is now, in degrees.</summary>
    internal float FieldOfViewChange { get; private set; }

    /// <summary>How many motions are running.</summary>
    public int Count => _count;

    /// <summary>
    /// Moves the view by <paramref name="offset"/> (world units) and widens its field of view by
    /// <paramref name="fieldOfViewChange"/> degrees (negative narrows it), quickly and then easing
    /// back, so that it is where it was after <paramref name="seconds"/>.
    /// </summary>
    public void Punch(Vector3 offset, float fieldOfViewChange, float seconds) =>
        Begin(new Running { Kind = Kind.Punch, Length = Checked(seconds), Offset = Finite(offset), FieldOfView = Finite(fieldOfViewChange) });

    /// <summary>
    /// Snaps the view's aim aside by <paramref name="degrees"/> (about the camera's x, y and z axes:
    /// pitch, yaw, roll), then lets it settle back, so that it is where it was after <paramref name="seconds"/>.
    /// </summary>
    public void Kick(Vector3 degrees, float seconds) =>
        Begin(new Running { Kind = Kind.Kick, Length = Checked(seconds), Degrees = Finite(degrees) });

    /// <summary>
    /// Shakes the view, turning it by up to <paramref name="degrees"/> and moving it by up to
    /// <paramref name="metres"/> at first, dying away to stillness after <paramref name="seconds"/>.
    /// </summary>
    public void Shake(float degrees, float metres, float seconds) =>
        Begin(new Running { Kind = Kind.Shake, Length = Checked(seconds), Degrees = new Vector3(Finite(degrees)), Offset = new Vector3(Finite(metres)) });


    /// <summary>Moves every motion on by <paramref name="seconds"/> of real time and ends those that are over.</summary>
    internal void Advance(float seconds)
    {
        if (!(seconds > 0f) || float.IsInfinity(seconds)) seconds = 0f;
        for (int i = _count - 1; i >= 0; i--)
        {
            _running[i].Elapsed += seconds;
            if (_running[i].Elapsed >= _running[i].Length) RemoveAt(i);
        }
        Evaluate();
    }

    private void Begin(Running motion)
    {
        // Every motion begins where the one before it left off in its wander, so two shakes in a row
        // do not trace the same path.
        motion.Phase = _begun++ * 2.399963f;
        if (_count == Capacity) RemoveAt(NearestItsEnd());
        _running[_count++] = motion;
        Evaluate();
    }

    private int NearestItsEnd()
    {
        int nearest = 0;
        for (int i = 1; i < _count; i++)
            if (_running[i].Length - _running[i].Elapsed < _running[nearest].Length - _running[nearest].Elapsed) nearest = i;
        return nearest;
    }

    private void RemoveAt(int i)
    {
        for (int j = i + 1; j < _count; j++) _running[j - 1] = _running[j];
        _count--;
    }

    private void Evaluate()
    {
        var offset = Vector3.Zero;
        var degrees = Vector3.Zero;
        float fov = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref var m = ref _running[i];
            float t = MathX.Clamp01(m.Elapsed / m.Length);
            switch (m.Kind)
            {
                case Kind.Punch:
                {
                    float e = RiseAndReturn(t, PunchRise);
                    offset += m.Offset * e;
                    fov += m.FieldOfView * e;
                    break;
                }
                case Kind.Kick:
                    degrees += m.Degrees * RiseAndReturn(t, KickRise);
                    break;
                case Kind.Shake:
                {
                    float left = 1f - t;
                    float a = left * left;
                    float s = m.Elapsed * MathF.Tau;
                    var wander = new Vector3(
                        MathF.Sin(s * s_shakeFrequencies.X + m.Phase),
                        MathF.Sin(s * s_shakeFrequencies.Y + m.Phase * 1.7f + 1.3f),
                        MathF.Sin(s * s_shakeFrequencies.Z + m.Phase * 0.6f + 2.1f));
                    degrees += m.Degrees * wander * a;
                    offset += m.Offset * new Vector3(wander.Y, wander.Z, wander.X) * a;
                    break;
                }
            }
        }
        Offset = offset;
        FieldOfViewChange = fov;
        Turn = degrees == Vector3.Zero ? Quaternion.Identity : MathX.Euler(degrees);
    }

    // Up smoothly over the first share of the length, then smoothly back down to nothing at its end.
    private static float RiseAndReturn(float t, float rise)
    {
        if (t < rise) return Smooth(t / rise);
        return 1f - Smooth((t - rise) / (1f - rise));
    }

    private static float Smooth(float t)
    {
        t = MathX.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    private static float Checked(float seconds) =>
        seconds > 0f && float.IsFinite(seconds) ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A camera motion lasts a finite number of seconds, more than 0.");

    private static float Finite(float value) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A camera motion moves by a finite amount.");

    private static Vector3 Finite(Vector3 value) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A camera motion moves by a finite amount.");
}
