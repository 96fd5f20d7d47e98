using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlShader = Raylib_cs.Shader;
using RlTextureFilter = Raylib_cs.TextureFilter;
using RlTextureWrap = Raylib_cs.TextureWrap;
using RlUniform = Raylib_cs.ShaderUniformDataType;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The picture's last step: the scene is drawn into a render texture the size of the window, then
/// copied to the screen through the colour grading. Saturation 0 leaves the colours as drawn, −100
/// turns them to their luminance, values in between mix linearly (and above 0 push colours further).
/// The copy can be offset by a few pixels for the screen shake; the texture's edges are clamped so
/// the shifted picture smears its border instead of showing a gap.
/// </summary>
internal sealed class ColorGradingPass : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float saturation;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float luminance = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float amount = 1.0 + saturation / 100.0;
            vec3 graded = mix(vec3(luminance), c, amount);
            // Half a step of noise, the same on every channel, breaks the bands of slow gradients
            // (sky, haze) without tinting a grey picture.
            float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) - 0.5;
            finalColor = vec4(clamp(graded + noise / 255.0, 0.0, 1.0), 1.0);
        }
        """;

    private readonly RlShader _shader;
    private readonly int _saturation;
    private RlRenderTexture _scene;

    public ColorGradingPass()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The colour-grading shader did not compile (see the log above).");
        _saturation = Raylib.GetShaderLocation(_shader, "saturation");
    }

    /// <summary>The render texture the scene is drawn into; it follows the window's size.</summary>
    public RlRenderTexture Scene => _scene;

    public int Width => _scene.Texture.Width;

    public int Height => _scene.Texture.Height;

    /// <summary>Makes the scene texture <paramref name="width"/> x <paramref name="height"/> when it is not already.</summary>
    public void EnsureSize(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (_scene.Id != 0 && _scene.Texture.Width == width && _scene.Texture.Height == height) return;
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        _scene = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_scene.Texture, RlTextureFilter.Bilinear);
        Raylib.SetTextureWrap(_scene.Texture, RlTextureWrap.Clamp);
    }

    /// <summary>Draws the scene texture over the current target, graded and shifted by <paramref name="offset"/> pixels.</summary>
    public void Composite(float saturation, Vector2 offset)
    {
        float w = _scene.Texture.Width;
        float h = _scene.Texture.Height;
        Raylib.SetShaderValue(_shader, _saturation, Math.Clamp(saturation, -100f, 100f), RlUniform.Float);
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored bottom row first: a negative source height turns the picture upright.
        // Moving the source window by the offset moves the picture by as many pixels on screen.
        var source = new RlRectangle(-offset.X, offset.Y, w, -h);
        Raylib.DrawTexturePro(_scene.Texture, source, new RlRectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        _scene = default;
        Raylib.UnloadShader(_shader);
    }
}
