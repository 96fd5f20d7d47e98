using System.Numerics;
using Crossblade.Platform.Maths;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using RlUniform = Raylib_cs.ShaderUniformDataType;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The picture's last step: the finished scene is copied to the current target through the colour
/// grading. Saturation 0 leaves the colours as drawn, −100 turns them to their luminance, values in
/// between mix linearly (and above 0 push colours further). Then the vignette tints the edges: its
/// colour mixed in by its intensity, nothing in the middle, the most in the corners. The copy can
/// be offset by a few pixels for the screen shake; the vignette stays with the screen.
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
        uniform vec4 vignette;
        uniform vec2 viewSize;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float luminance = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float amount = 1.0 + saturation / 100.0;
            vec3 graded = mix(vec3(luminance), c, amount);
            if (vignette.a > 0.0)
            {
                // 0 over the middle of the screen, about 0.4 at the middle of each edge, 1 in the corners.
                vec2 d = (gl_FragCoord.xy / viewSize - 0.5) * 2.0;
                float edge = smoothstep(0.6, 1.4, length(d));
                graded = mix(graded, vignette.rgb, vignette.a * edge);
            }
            // Half a step of noise, the same on every channel, breaks the bands of slow gradients
            // (sky, haze) without tinting a grey picture.
            float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) - 0.5;
            finalColor = vec4(clamp(graded + noise / 255.0, 0.0, 1.0), 1.0);
        }
        """;

    private readonly RlShader _shader;
    private readonly int _saturation;
    private readonly int _vignette;
    private readonly int _viewSize;

    public ColorGradingPass()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The colour-grading shader did not compile (see the log above).");
        _saturation = Raylib.GetShaderLocation(_shader, "saturation");
        _vignette = Raylib.GetShaderLocation(_shader, "vignette");
        _viewSize = Raylib.GetShaderLocation(_shader, "viewSize");
    }

    /// <summary>
    /// Draws <paramref name="scene"/> over the current target at its own size, graded, shifted by
    /// <paramref name="offset"/> pixels and with the edges tinted by <paramref name="vignette"/> (its
    /// alpha the intensity; clear for none).
    /// </summary>
    public void Composite(RlTexture scene, float saturation, Vector2 offset, Color vignette = default)
    {
        float w = scene.Width;
        float h = scene.Height;
        Raylib.SetShaderValue(_shader, _saturation, Math.Clamp(saturation, -100f, 100f), RlUniform.Float);
        Raylib.SetShaderValue(_shader, _vignette, RaylibConvert.ToVector4(vignette with { A = Math.Clamp(vignette.A, 0f, 1f) }), RlUniform.Vec4);
        Raylib.SetShaderValue(_shader, _viewSize, new Vector2(w, h), RlUniform.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored bottom row first: a negative source height turns the picture upright.
        // Moving the source window by the offset moves the picture by as many pixels on screen.
        var source = new RlRectangle(-offset.X, offset.Y, w, -h);
        Raylib.DrawTexturePro(scene, source, new RlRectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
