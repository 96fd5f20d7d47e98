using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlCamera3D = Raylib_cs.Camera3D;
using RlFramebufferAttachTextureType = Raylib_cs.FramebufferAttachTextureType;
using RlFramebufferAttachType = Raylib_cs.FramebufferAttachType;
using RlMaterial = Raylib_cs.Material;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlProjection = Raylib_cs.CameraProjection;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The sun's shadow map: a 2048 x 2048 depth texture seen through an orthographic camera that looks
/// along the light onto the area in front of the main camera. The covered square is snapped to whole
/// texels as the camera moves, so shadow edges do not crawl.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 2048;

    /// <summary>Width of the square of ground the map covers, in metres.</summary>
    private const float Extent = 28f;

    /// <summary>How far ahead of the camera the covered square is centred, in metres.</summary>
    private const float FocusAhead = 9f;

    /// <summary>How far back along the light the shadow camera stands from the focus.</summary>
    private const float Reach = 40f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly uint _framebuffer;
    private readonly RlTexture _depth;
    private readonly RlRenderTexture _target;
    private RlMaterial _material;

    public ShadowMap()
    {
        _framebuffer = Rlgl.LoadFramebuffer();
        uint depthId = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.FramebufferAttach(_framebuffer, depthId, RlFramebufferAttachType.Depth, RlFramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        _depth = new RlTexture { Id = depthId, Width = Size, Height = Size, Mipmaps = 1, Format = RlPixelFormat.UncompressedR32 };
        // BeginTextureMode takes its viewport from the colour texture's size; there is no colour here.
        _target = new RlRenderTexture
        {
            Id = _framebuffer,
            Texture = new RlTexture { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = _depth,
        };
        IsUsable = complete;
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        IsUsable &= Raylib.IsShaderValid(shader);
    }

    /// <summary>False when the driver refused the depth framebuffer; the scene is then drawn without shadows.</summary>
    public bool IsUsable { get; }

    public RlTexture Depth => _depth;

    public RlMaterial Material => _material;

    public static float Texel => 1f / Size;

    /// <summary>How far a surface point is pushed along its normal before the map is read: one and a half texels.</summary>
    public static float NormalOffset => 1.5f * Extent / Size;

    /// <summary>How far along the light the map holds casters: from the shadow camera to its far clip plane.</summary>
    public static float CasterDepth => FarClip;

    /// <summary>
    /// How far from a surface point the map is read: the normal offset and the 3 x 3 filter's reach,
    /// with a texel of snapping to spare. A caster farther than this from every lit point leaves them unshadowed.
    /// </summary>
    public static float LookupReach => NormalOffset + 3f * Extent / Size;

    private const float FarClip = Reach * 2.5f;

    private Vector3 _focus, _right, _up;

    /// <summary>World to shadow-map clip space, valid after <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Starts drawing casters into the map for a sun travelling along <paramref name="travel"/>.</summary>
    public void Begin(Vector3 travel, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var focus = cameraPosition + flat * FocusAhead;
        focus.Y = 0f;
        var up = MathF.Abs(travel.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        focus = SnapToTexels(focus, travel, up);
        _focus = focus;
        _right = Vector3.Normalize(Vector3.Cross(travel, up));
        _up = Vector3.Cross(_right, travel);
        var camera = new RlCamera3D
        {
            Position = focus - travel * Reach,
            Target = focus,
            Up = up,
            FovY = Extent,
            Projection = RlProjection.Orthographic,
        };
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(0.5, FarClip);
        Raylib.BeginMode3D(camera);
        // raylib's matrices hold the maths the way System.Numerics prints them, so projection
        // times view is the product that takes a world point to the map's clip space.
        LightViewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
    }

    /// <summary>
    /// Whether a sphere may fall into the map of the last <see cref="Begin"/>: false only when it lies
    /// wholly beside the map's square as the sun sees it (with a margin of a whole map), so skipping
    /// it leaves the map exactly as it would be.
    /// </summary>
    public bool Covers(Vector3 centre, float radius)
    {
        var offset = centre - _focus;
        float reach = Extent + radius;
        return MathF.Abs(Vector3.Dot(offset, _right)) <= reach && MathF.Abs(Vector3.Dot(offset, _up)) <= reach;
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private static Vector3 SnapToTexels(Vector3 focus, Vector3 travel, Vector3 up)
    {
        var right = Vector3.Normalize(Vector3.Cross(travel, up));
        var trueUp = Vector3.Cross(right, travel);
        float texel = Extent / Size;
        float r = Vector3.Dot(focus, right);
        float u = Vector3.Dot(focus, trueUp);
        float d = Vector3.Dot(focus, travel);
        r = MathF.Round(r / texel) * texel;
        u = MathF.Round(u / texel) * texel;
        return right * r + trueUp * u + travel * d;
    }

    public void Dispose()
    {
        Raylib.UnloadMaterial(_material);
        // Unloading the framebuffer also deletes the depth texture attached to it.
        Rlgl.UnloadFramebuffer(_framebuffer);
    }
}
