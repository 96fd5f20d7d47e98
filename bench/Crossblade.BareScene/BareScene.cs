using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Crossblade.BareScene;

/// <summary>
/// A scene about as heavy as a crowded themed level, drawn the way the game draws one: a 2048 x 2048
/// shadow map of the casters, a lit pass with 3 x 3 soft shadows into an off-screen picture, a
/// full-screen grading pass to the window, and a few interface rectangles and lines of text over it.
/// Nothing of the game is used, so the difference between the two is what the game itself costs.
/// </summary>
public sealed unsafe class BareScene : IDisposable
{
    public const int Width = 576;
    public const int Height = 1024;
    public const int ShadowSize = 2048;

    // Seven by seven props of about 200 triangles each, drawn in both passes, and the ground in
    // the lit pass only: about 20,000 triangles in about 100 draws a frame, as a crowded level.
    private const int PropRows = 7;
    private const float PropSpacing = 2.6f;
    private const float ShadowExtent = 28f;
    private const float ShadowReach = 40f;

    private static readonly Vector3 LightTravel = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
    private static readonly Color Sky = new(150, 190, 225, 255);

    private readonly Mesh[] _kinds;
    private readonly Mesh _ground;
    private readonly Vector3[] _places;
    private readonly int[] _kindOf;
    private readonly Color[] _colors;
    private readonly Matrix4x4[] _transforms;

    private Material _lit;
    private Material _depth;
    private readonly Shader _grade;
    private readonly int _lightViewProjection, _lightTravel, _viewPosition, _shadowTexel, _saturation;

    private readonly uint _shadowFramebuffer;
    private readonly RenderTexture2D _shadowTarget;
    private readonly RenderTexture2D _picture;
    private readonly Camera3D _camera;
    private readonly Camera3D _sun;

    private readonly byte[][] _labels;
    private bool _disposed;

    public BareScene()
    {
        _kinds = new[]
        {
            Raylib.GenMeshSphere(0.7f, 10, 11),
            Raylib.GenMeshCylinder(0.5f, 1.6f, 12),
            Raylib.GenMeshTorus(0.5f, 1.2f, 10, 10),
        };
        _ground = Raylib.GenMeshPlane(40f, 40f, 10, 10);

        int count = PropRows * PropRows;
        _places = new Vector3[count];
        _kindOf = new int[count];
        _colors = new Color[count];
        _transforms = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
        {
            int row = i / PropRows, column = i % PropRows;
            _places[i] = new Vector3((column - (PropRows - 1) / 2f) * PropSpacing, 0.8f, row * PropSpacing - 2f);
            _kindOf[i] = i % _kinds.Length;
            _colors[i] = new Color((byte)(90 + 23 * (i % 7)), (byte)(70 + 31 * (i % 5)), (byte)(60 + 17 * (i % 9)), (byte)255);
        }

        var depthShader = Raylib.LoadShaderFromMemory(BareShaders.DepthVertex, BareShaders.DepthFragment);
        _depth = Raylib.LoadMaterialDefault();
        _depth.Shader = depthShader;

        var litShader = Raylib.LoadShaderFromMemory(BareShaders.LitVertex, BareShaders.LitFragment);
        _lightViewProjection = Raylib.GetShaderLocation(litShader, "lightViewProjection");
        _lightTravel = Raylib.GetShaderLocation(litShader, "lightTravel");
        _viewPosition = Raylib.GetShaderLocation(litShader, "viewPosition");
        _shadowTexel = Raylib.GetShaderLocation(litShader, "shadowTexel");
        // raylib binds each material map to the sampler its location names: the depth map rides on "specular".
        litShader.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(litShader, "shadowMap");
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = litShader;

        _grade = Raylib.LoadShaderFromMemory(BareShaders.GradeVertex, BareShaders.GradeFragment);
        _saturation = Raylib.GetShaderLocation(_grade, "saturation");

        _shadowFramebuffer = Rlgl.LoadFramebuffer();
        uint depthId = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.EnableFramebuffer(_shadowFramebuffer);
        Rlgl.FramebufferAttach(_shadowFramebuffer, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFramebuffer)) throw new InvalidOperationException("The driver refused the shadow map's depth framebuffer.");
        Rlgl.DisableFramebuffer();
        var depthTexture = new Texture2D { Id = depthId, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        // BeginTextureMode takes its viewport from the colour texture's size, and there is no colour here.
        _shadowTarget = new RenderTexture2D
        {
            Id = _shadowFramebuffer,
            Texture = new Texture2D { Id = 0, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 },
            Depth = depthTexture,
        };
        _lit.Maps[(int)MaterialMapIndex.Specular].Texture = depthTexture;

        _picture = Raylib.LoadRenderTexture(Width, Height);
        _camera = new Camera3D
        {
            Position = new Vector3(0f, 7.5f, -9f),
            Target = new Vector3(0f, 0.5f, 6f),
            Up = Vector3.UnitY,
            FovY = 55f,
            Projection = CameraProjection.Perspective,
        };
        var focus = new Vector3(0f, 0f, 6f);
        _sun = new Camera3D
        {
            Position = focus - LightTravel * ShadowReach,
            Target = focus,
            Up = Vector3.UnitY,
            FovY = ShadowExtent,
            Projection = CameraProjection.Orthographic,
        };

        // Interface text is encoded once: raylib's string overloads would encode it every frame.
        _labels = new[] { "LEVEL 12", "3 / 20", "Tap to fight" }
            .Select(text => Encoding.UTF8.GetBytes(text + "\0"))
            .ToArray();
    }

    public int MainTriangles { get; private set; }
    public int MainDraws { get; private set; }
    public int ShadowTriangles { get; private set; }
    public int ShadowDraws { get; private set; }

    /// <summary>Draws and presents frame <paramref name="frame"/>; the props turn a little every frame, so both passes have new work.</summary>
    public void Draw(long frame)
    {
        float turn = frame * (MathF.Tau / 240f);
        for (int i = 0; i < _transforms.Length; i++)
        {
            _transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateRotationY(turn + i * 0.4f) * Matrix4x4.CreateRotationX(0.3f * MathF.Sin(turn + i))
                * Matrix4x4.CreateTranslation(_places[i]));
        }
        MainTriangles = MainDraws = ShadowTriangles = ShadowDraws = 0;

        Raylib.BeginTextureMode(_shadowTarget);
        Raylib.ClearBackground(Color.White);
        Raylib.BeginMode3D(_sun);
        // raylib's matrices hold the maths the way System.Numerics prints them, so projection times view takes a world point to the map.
        var lightViewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        for (int i = 0; i < _transforms.Length; i++)
        {
            var mesh = _kinds[_kindOf[i]];
            Raylib.DrawMesh(mesh, _depth, _transforms[i]);
            ShadowTriangles += mesh.TriangleCount;
            ShadowDraws++;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        var shader = _lit.Shader;
        Raylib.SetShaderValueMatrix(shader, _lightViewProjection, lightViewProjection);
        Raylib.SetShaderValue(shader, _lightTravel, LightTravel, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _viewPosition, _camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _shadowTexel, 1f / ShadowSize, ShaderUniformDataType.Float);

        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(Sky);
        Raylib.BeginMode3D(_camera);
        _lit.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(110, 150, 80, 255);
        Raylib.DrawMesh(_ground, _lit, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, 0f, 8f)));
        MainTriangles += _ground.TriangleCount;
        MainDraws++;
        for (int i = 0; i < _transforms.Length; i++)
        {
            var mesh = _kinds[_kindOf[i]];
            _lit.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
            Raylib.DrawMesh(mesh, _lit, _transforms[i]);
            MainTriangles += mesh.TriangleCount;
            MainDraws++;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.SetShaderValue(_grade, _saturation, 1.1f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_grade);
        // A render texture is stored bottom up: drawn with a negative height it shows upright.
        Raylib.DrawTextureRec(_picture.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        DrawInterface();
        Raylib.EndDrawing();
    }

    private void DrawInterface()
    {
        Raylib.DrawRectangleRounded(new Rectangle(16, 16, 180, 56), 0.4f, 8, new Color(0, 0, 0, 140));
        Raylib.DrawRectangleRounded(new Rectangle(Width - 196, 16, 180, 56), 0.4f, 8, new Color(0, 0, 0, 140));
        Raylib.DrawRectangleRounded(new Rectangle(138, Height - 160, 300, 80), 0.5f, 8, new Color(250, 190, 40, 255));
        for (int i = 0; i < 5; i++) Raylib.DrawRectangle(220 + i * 30, 90, 24, 24, new Color(220, 40, 60, 255));
        fixed (byte* level = _labels[0], count = _labels[1], tap = _labels[2])
        {
            Raylib.DrawText((sbyte*)level, 32, 30, 30, Color.White);
            Raylib.DrawText((sbyte*)count, Width - 170, 30, 30, Color.White);
            Raylib.DrawText((sbyte*)tap, 178, Height - 135, 34, Color.Black);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var mesh in _kinds) Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(_ground);
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_depth.Shader);
        Raylib.UnloadShader(_grade);
        Raylib.UnloadRenderTexture(_picture);
        Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        Rlgl.UnloadFramebuffer(_shadowFramebuffer);
    }
}
