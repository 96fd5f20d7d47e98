using System.Globalization;
using System.Numerics;
using Crossblade.Game.Data;
using Crossblade.Platform.Navigation;

namespace Crossblade.Game.Content;

/// <summary>
/// Checks that a level can be played to its end over its navigation mesh: the player starts on
/// the mesh and can walk (and jump) from there to the reach target, the finish stands on that way
/// (once a wave is beaten the player walks towards the reach target, and the level ends only when
/// it walks into the finish), and every spawn centre is on the mesh where the player can reach its
/// enemies. Without these a run would go on for ever.
/// </summary>
internal static class LevelRoute
{
    /// <summary>Checks the points of a level that was read without problems in its points, ground and links.</summary>
    public static void Check(JsonReader r, LevelData data, NavMesh mesh, IReadOnlyList<string> centrePlaces)
    {
        var path = new NavMeshPath();
        var start = data.Start.Position;
        bool startOnMesh = OnMesh(r, mesh, start, "start.position", "the player's start");
        bool reachOnMesh = OnMesh(r, mesh, data.ReachTarget.Position, "reachTarget.position", "the reach target");
        if (startOnMesh && reachOnMesh)
        {
            if (!mesh.CalculatePath(start, data.ReachTarget.Position, path, LevelLimits.OnMeshDistance))
                r.Problem("reachTarget.position", "cannot be reached from the start over the walkable blocks and jump links");
            else if (data.Finish != null && !Crosses(path, data.Finish))
                r.Problem("finish", "is not on the way from the start to the reach target: the player walks that way once the enemies are beaten, and the level ends only when it walks into the finish");
        }
        for (int i = 0; i < data.SpawnCentres.Count; i++)
        {
            var centre = data.SpawnCentres[i].Position;
            string place = JsonReader.Join(centrePlaces[i], "position");
            if (!OnMesh(r, mesh, centre, place, "a spawn centre") || !startOnMesh) continue;
            if (!mesh.CalculatePath(start, centre, path, LevelLimits.OnMeshDistance))
                r.Problem(place, "cannot be reached from the start, so the player could never meet the enemies spawned there");
        }
    }

    /// <summary>Whether a point lies within <see cref="LevelLimits.OnMeshDistance"/> of a walkable top face; a problem at its place when not.</summary>
    public static bool OnMesh(JsonReader r, NavMesh mesh, Vector3 point, string place, string what)
    {
        float distance = mesh.SamplePosition(point, float.PositiveInfinity, out var nearest) ? Vector3.Distance(point, nearest) : float.PositiveInfinity;
        if (distance <= LevelLimits.OnMeshDistance) return true;
        r.Problem(place, string.Create(CultureInfo.InvariantCulture,
            $"[{point.X}, {point.Y}, {point.Z}] is {distance:0.##} from the nearest walkable top face; {what} must be within {LevelLimits.OnMeshDistance} of one"));
        return false;
    }

    /// <summary>
    /// Whether a body walking the path's corners passes through the volume: seen from above the
    /// path crosses its footprint, and there the body (feet on the path, <see cref="PlayerTemplate.BodyHeight"/>
    /// tall) overlaps its height.
    /// </summary>
    public static bool Crosses(NavMeshPath path, VolumeData volume)
    {
        var corners = path.Corners;
        var toLocal = Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitY, volume.RotationY * MathF.PI / 180f));
        var half = volume.Size / 2f;
        for (int i = 1; i < corners.Count; i++)
        {
            var a = Vector3.Transform(corners[i - 1].Position - volume.Position, toLocal);
            var b = Vector3.Transform(corners[i].Position - volume.Position, toLocal);
            if (!ClipXz(a, b, half, out float t0, out float t1)) continue;
            float low = MathF.Min(a.Y + (b.Y - a.Y) * t0, a.Y + (b.Y - a.Y) * t1);
            float high = MathF.Max(a.Y + (b.Y - a.Y) * t0, a.Y + (b.Y - a.Y) * t1);
            // The volume stands on its position and rises by its height.
            if (low <= volume.Size.Y && high + PlayerTemplate.BodyHeight >= 0f) return true;
        }
        return false;
    }

    // The part [t0, t1] of the segment a→b that lies inside the rectangle ±half on x and z.
    private static bool ClipXz(Vector3 a, Vector3 b, Vector3 half, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        return Clip(-(b.X - a.X), a.X + half.X, ref t0, ref t1)
            && Clip(b.X - a.X, half.X - a.X, ref t0, ref t1)
            && Clip(-(b.Z - a.Z), a.Z + half.Z, ref t0, ref t1)
            && Clip(b.Z - a.Z, half.Z - a.Z, ref t0, ref t1);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f) return q >= 0f;
        float t = q / p;
        if (p < 0f)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }
}
