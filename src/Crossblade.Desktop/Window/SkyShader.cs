/*
 * Paints a procedural sky into whatever pixels the opaque scene has left uncovered. The
 * constructor compiles one GLSL program and looks up its uniform locations, which later frames
 * reuse. A draw call uploads the sky and camera values, swaps the 3D matrices for identity, sends
 * two far-plane triangles through the program and puts the matrices back. The colour work happens
 * per pixel on the graphics card; the C# side prepares ranges and directions so that the GLSL
 * needs few guards of its own.
 */
using System.Numerics;
using Crossblade.Platform.Rendering;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlDrawMode = Raylib_cs.DrawMode;
using RlShader = Raylib_cs.Shader;
using RlUniform = Raylib_cs.ShaderUniformDataType;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Draws a <see cref="Sky"/> behind the whole picture: every pixel it shows works out the direction it looks
/// in from the camera and shades it: the gradient by height, the sun disc with its glow, clouds of
/// layered value noise on a layer above, and stars in the upper sky.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    /// <summary>
    /// The matrices are identity while the sky is drawn, so mvp leaves the vertices as they are and
    /// they can be given directly in clip space.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The layers go on in order: gradient, stars, glow, clouds, disc. Clouds therefore hide stars,
    /// while the disc is painted over the clouds. The five noise octaves weigh 0.5 down to 0.03125,
    /// so their sum stays below 0.97; with cloudCover 0.5, cloud starts where that sum passes 0.5
    /// and is full from 0.8. The 0.08 added to up keeps the division finite at the horizon, where
    /// the clouds also fade out. With stars at 1, a cell is lit when its hash reaches 0.88.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 halfExtent;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 groundColor;
        uniform vec3 toSun;
        uniform float sunCos;
        uniform vec3 sunColor;
        uniform float sunGlow;
        uniform float cloudCover;
        uniform vec3 cloudColor;
        uniform float cloudHeight;
        uniform float seed;
        uniform float stars;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21) + seed * 0.1031);
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }

        float clouds(vec2 p)
        {
            float v = 0.0, a = 0.5;
            for (int k = 0; k < 5; k++) { v += noise(p) * a; p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
            return v;
        }

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * halfExtent.x + camUp * ndc.y * halfExtent.y);
            float up = dir.y;
            vec3 colour;
            if (up >= 0.0) colour = mix(horizon, zenith, pow(up, 0.55));
            else colour = mix(horizon, groundColor, clamp(-up * 6.0, 0.0, 1.0));
            if (stars > 0.0 && up > 0.02)
            {
                // A star per lit cell of a grid over the sky's angles, brighter up high.
                vec2 cell = vec2(atan(dir.x, dir.z) * 90.0, asin(up) * 90.0);
                vec2 id = floor(cell);
                float h = hash(id);
                vec2 spot = fract(cell) - (0.25 + 0.5 * vec2(hash(id + 17.0), hash(id + 31.0)));
                float lit = step(1.0 - stars * 0.12, h) * smoothstep(0.16, 0.0, length(spot));
                colour += vec3(lit * (0.5 + 0.5 * fract(h * 37.0))) * smoothstep(0.02, 0.25, up);
            }
            float toward = dot(dir, toSun);
            colour += sunColor * sunGlow * (pow(max(toward, 0.0), 400.0) * 0.7 + pow(max(toward, 0.0), 40.0) * 0.35 + pow(max(toward, 0.0), 6.0) * 0.12);
            if (cloudCover > 0.0 && up > 0.0)
            {
                vec2 onLayer = dir.xz / (up + 0.08) * cloudHeight;
                float c = clouds(onLayer * 0.9);
                float amount = smoothstep(1.0 - cloudCover, 1.0 - cloudCover + 0.3, c) * smoothstep(0.0, 0.18, up);
                // Lit from the sun's side, greyer underneath.
                vec3 shade = cloudColor * (0.82 + 0.18 * clamp(toward, 0.0, 1.0));
                colour = mix(colour, shade, amount * 0.85);
            }
            float disc = smoothstep(sunCos - 0.00015, sunCos + 0.00015, toward);
            colour = mix(colour, sunColor, disc);
            finalColor = vec4(colour, 1.0);
        }
        """;

    private readonly RlShader _shader;
    /// <summary>
    /// Each location pairs with a uniform by its GLSL name, and _ground belongs to groundColor. A
    /// name missing from the program gives -1, and OpenGL silently ignores values sent there, so
    /// rename both sides together.
    /// </summary>
    private readonly int _resolution, _camForward, _camRight, _camUp, _halfExtent, _zenith, _horizon, _ground,
        _toSun, _sunCos, _sunColor, _sunGlow, _cloudCover, _cloudColor, _cloudHeight, _seed, _stars;

    /// <summary>
    /// Needs the window's OpenGL context to exist already, since the program is compiled here.
    /// </summary>
    public SkyShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The sky shader did not compile (see the log above).");
        _resolution = Raylib.GetShaderLocation(_shader, "resolution");
        _camForward = Raylib.GetShaderLocation(_shader, "camForward");
        _camRight = Raylib.GetShaderLocation(_shader, "camRight");
        _camUp = Raylib.GetShaderLocation(_shader, "camUp");
        _halfExtent = Raylib.GetShaderLocation(_shader, "halfExtent");
        _zenith = Raylib.GetShaderLocation(_shader, "zenith");
        _horizon = Raylib.GetShaderLocation(_shader, "horizon");
        _ground = Raylib.GetShaderLocation(_shader, "groundColor");
        _toSun = Raylib.GetShaderLocation(_shader, "toSun");
        _sunCos = Raylib.GetShaderLocation(_shader, "sunCos");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _sunGlow = Raylib.GetShaderLocation(_shader, "sunGlow");
        _cloudCover = Raylib.GetShaderLocation(_shader, "cloudCover");
        _cloudColor = Raylib.GetShaderLocation(_shader, "cloudColor");
        _cloudHeight = Raylib.GetShaderLocation(_shader, "cloudHeight");
        _seed = Raylib.GetShaderLocation(_shader, "seed");
        _stars = Raylib.GetShaderLocation(_shader, "stars");
    }

    /// <summary>
    /// Fills what nothing covers yet in the current target with <paramref name="sky"/> seen from
    /// <paramref name="camera"/>'s view, its sun toward where <paramref name="lightTravel"/> comes from.
    /// Call inside the 3D mode, after the opaque surfaces: the sky lies at the far plane and is
    /// tested against their depth, so its costly clouds are worked out only where it shows, and
    /// every sample it fills gets the colour it would have had drawn first.
    /// </summary>
    public void DrawBehind(Sky sky, Camera camera, Vector3 lightTravel, int width, int height)
    {
        // Width and height must be the pixel size of the current target, because the shader
        // divides gl_FragCoord by them to find each pixel's viewing direction.
        SetUniforms(sky, camera, lightTravel, width, height);
        // The surfaces drawn so far go out with their own matrices before these are replaced.
        Rlgl.DrawRenderBatchActive();
        // Kept so that whatever is drawn later in the same 3D mode still gets the camera's
        // matrices.
        var modelview = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        // Only depth writing is turned off. The depth test stays on, and raylib's less-or-equal
        // comparison lets depth 1 pass where the buffer still holds its cleared 1 and fail behind
        // nearer surfaces.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        // Two triangles over the whole view at depth 1, where the cleared depth still stands.
        Rlgl.Begin(RlDrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.End();
        // Leaving the shader flushes the batched triangles, so this has to come before the
        // culling, depth and matrix state is restored; otherwise they would be drawn with the
        // camera's matrices.
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.SetMatrixProjection(projection);
    }

    private void SetUniforms(Sky sky, Camera camera, Vector3 lightTravel, int width, int height)
    {
        var rotation = camera.ViewRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The screen's right as raylib's camera sees it.
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        // Dividing by 360 halves the angle and turns degrees into radians in one step. A 60 degree
        // view gives tan 30 = 0.577, and at 1920 x 1080 the half width becomes 0.577 x 1.778 =
        // 1.026.
        float halfHeight = MathF.Tan(camera.ViewFieldOfView * MathF.PI / 360f);
        float aspect = height > 0 ? (float)width / height : 1f;
        Set(_resolution, new Vector2(width, height));
        Set(_camForward, forward);
        // For an unrotated view, forward +Z and up +Y give a right of -X. Swapping the cross
        // product's operands would mirror the sky against the scene.
        Set(_camRight, right);
        Set(_camUp, up);
        Set(_halfExtent, new Vector2(halfHeight * aspect, halfHeight));
        Set(_zenith, RaylibConvert.ToVector3(sky.Zenith));
        Set(_horizon, RaylibConvert.ToVector3(sky.Horizon));
        Set(_ground, RaylibConvert.ToVector3(sky.Ground));
        // Points against the light's travel, toward the sun. The travel vector must not be zero,
        // as it has no direction to normalize.
        Set(_toSun, -Vector3.Normalize(lightTravel));
        // SunSize acts as the disc's angular radius in degrees: 1 gives a cosine of about 0.99985.
        // For no disc, 2 is a threshold that no dot product of unit vectors reaches; the glow is
        // still added.
        Set(_sunCos, sky.SunSize > 0f ? MathF.Cos(sky.SunSize * MathF.PI / 180f) : 2f);
        Set(_sunColor, RaylibConvert.ToVector3(sky.SunColor));
        Set(_sunGlow, Math.Clamp(sky.SunGlow, 0f, 1f));
        Set(_cloudCover, Math.Clamp(sky.CloudCover, 0f, 1f));
        Set(_cloudColor, RaylibConvert.ToVector3(sky.CloudColor));
        // At zero every direction would sample the same noise point and the clouds would become
        // one flat sheet.
        Set(_cloudHeight, Math.Max(sky.CloudHeight, 0.01f));
        // Kept under 1000 so the hash keeps its float precision; seeds 7 and 1007 give the same
        // stars and clouds.
        Set(_seed, (float)(sky.Seed % 1000));
        Set(_stars, Math.Clamp(sky.Stars, 0f, 1f));
    }

    /// <summary>
    /// The overload chosen by the argument's type fixes the uniform type sent, which must match the
    /// GLSL declaration.
    /// </summary>
    private void Set(int location, float value) => Raylib.SetShaderValue(_shader, location, value, RlUniform.Float);

    private void Set(int location, Vector2 value) => Raylib.SetShaderValue(_shader, location, value, RlUniform.Vec2);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, value, RlUniform.Vec3);

    /// <summary>
    /// Must run while the OpenGL context is still alive, and nothing may be drawn with this
    /// instance afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_shader);
}
