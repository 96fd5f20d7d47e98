using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Places;

/// <summary>
/// The painted blocks of a themed level's ground: a box whose texture coordinates run in metres, so
/// the place's picture repeats evenly over blocks of every size, and its material. A road's picture
/// spans the road's width from edge to edge and repeats along its length.
/// </summary>
public static class PlaceBlocks
{
    /// <summary>A box of <paramref name="size"/> with texture coordinates laid for <paramref name="surface"/>.</summary>
    public static Mesh Mesh(Vector3 size, PlaceSurface surface, string name)
    {
        var mesh = MeshBuilder.Box(size, name);
        var half = size / 2f;
        bool alongX = size.X > size.Z;
        bool square = MathF.Abs(size.X - size.Z) < 0.01f;
        for (int i = 0; i < mesh.Positions.Count; i++)
        {
            var p = mesh.Positions[i];
            var n = mesh.Normals[i];
            mesh.TexCoords[i] = surface switch
            {
                PlaceSurface.Road => RoadUv(p, n, half, alongX, square),
                PlaceSurface.Water => Tiled(p, n, PlacePictures.WaterTile),
                _ => Tiled(p, n, PlacePictures.GroundTile),
            };
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The material a block of <paramref name="surface"/> is drawn in for <paramref name="look"/>.</summary>
    public static Material Material(PlaceLook look, PlaceSurface surface, string name) => surface switch
    {
        PlaceSurface.Road => new Material(name, Color.White) { Picture = PlacePictures.Road(look) },
        PlaceSurface.Water => new Material(name, look.Water) { Picture = PlacePictures.Water(look) },
        _ => new Material(name, Color.White) { Picture = PlacePictures.Ground(look) },
    };

    // Top and bottom faces take x and z; the sides take their own horizontal axis and height.
    private static Vector2 Tiled(Vector3 p, Vector3 n, float tile)
    {
        if (MathF.Abs(n.Y) > 0.5f) return new Vector2(p.X, p.Z) / tile;
        return MathF.Abs(n.X) > 0.5f ? new Vector2(p.Z, -p.Y) / tile : new Vector2(p.X, -p.Y) / tile;
    }

    private static Vector2 RoadUv(Vector3 p, Vector3 n, Vector3 half, bool alongX, bool square)
    {
        float along = alongX ? p.X : p.Z;
        float across = alongX ? p.Z : p.X;
        float width = alongX ? half.Z : half.X;
        if (MathF.Abs(n.Y) > 0.5f)
        {
            // A square piece joins roads on more than one side: it keeps to the middle of the picture, edges unpainted.
            float spread = square ? 0.3f : 1f;
            return new Vector2(0.5f + across / (2f * width) * spread, along / PlacePictures.RoadTile);
        }
        // The road's sides show the middle of the road picture, running along the side.
        float side = MathF.Abs(n.X) > 0.5f ? p.Z : p.X;
        return new Vector2(0.45f - p.Y / MathF.Max(half.Y * 20f, 0.01f), side / PlacePictures.RoadTile);
    }

    /// <summary>The sky of <paramref name="look"/> put on <paramref name="sky"/>.</summary>
    public static void Apply(PlaceLook look, Sky sky)
    {
        sky.Zenith = look.Zenith;
        sky.Horizon = look.Horizon;
        sky.Ground = look.SkyGround;
        sky.SunSize = look.SunSize;
        sky.SunColor = look.SunDiscColor;
        sky.SunGlow = look.SunGlow;
        sky.CloudCover = look.CloudCover;
        sky.CloudColor = look.CloudColor;
        sky.CloudHeight = look.CloudHeight;
        sky.Stars = look.Stars;
        sky.Seed = look.Seed;
        sky.HazeDensity = look.HazeDensity;
    }

    /// <summary>The light of <paramref name="look"/> put on <paramref name="light"/>.</summary>
    public static void Apply(PlaceLook look, DirectionalLight light)
    {
        light.Color = look.LightColor;
        light.Intensity = look.LightIntensity;
        light.Ambient = look.Ambient;
    }

    /// <summary>The way <paramref name="look"/>'s sunlight travels: from the sun toward the ground.</summary>
    public static Vector3 LightTravel(PlaceLook look)
    {
        float az = look.SunAzimuth * MathF.PI / 180f, el = look.SunElevation * MathF.PI / 180f;
        // Positive azimuths stand to the right of a player looking along +z, which is toward -x.
        var toSun = new Vector3(-MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el));
        return -toSun;
    }
}
