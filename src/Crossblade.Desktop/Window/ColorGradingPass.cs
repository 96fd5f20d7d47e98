using System.Numerics;
using Crossblade.Platform.Maths;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using RlUniform = Raylib_cs.ShaderUniformDataType;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The picture's last step: the finished scene is copied to the current target through the colour
/// grading, its edges smoothed first when it was drawn one sample a pixel. Saturation 0 leaves the colours as drawn, −100 turns them to their luminance, values in
/// between mix linearly (and above 0 push colours further). Then the vignette tints the edges: its
/// colour mixed in by its intensity, nothing in the middle, the most in the corners. The copy can
/// be offset by a few pixels for the screen shake; the vignette stays with the screen.
/// The copy with the edge filter and the one without are two programs: a software renderer works
/// out both sides of a branch, so a filter switched off by a uniform would still cost its reads.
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

        #ifdef SMOOTH_EDGES

        // How much a colour must change around a pixel for it to count as an edge: a share of the
        // brightest channel of its corners, and never less than a floor (dark noise is not an edge).
        const float EdgeShare = 0.125;
        const float EdgeFloor = 0.04;
        // The farthest the filter reads along an edge, in pixels.
        const float MaxReach = 8.0;

        // A picture drawn one sample a pixel shows a slanted edge as stairs: each pixel wholly one
        // side's colour or the other's. Where the colour changes enough over a pixel's four corners,
        // the edge runs across the direction of the steepest change; the pixel is replaced by the
        // mean of the picture read a little way along the edge on both sides, where the bilinear
        // reads straddle the steps, so the stairs shade from one colour to the other. A shallow edge
        // climbs a pixel over a long run, so the reads reach as far along it as a step is long.
        // Flat areas, edges along the rows or columns, and lone dots and thin lines (no slope
        // across them) keep their pixels as drawn. Colours, not their brightness alone, find the
        // edges: grey stone on green grass is about as bright as the grass.
        vec3 smoothEdge(vec2 uv, vec3 m)
        {
            vec3 nw = textureOffset(texture0, uv, ivec2(-1, 1)).rgb;
            vec3 ne = textureOffset(texture0, uv, ivec2(1, 1)).rgb;
            vec3 sw = textureOffset(texture0, uv, ivec2(-1, -1)).rgb;
            vec3 se = textureOffset(texture0, uv, ivec2(1, -1)).rgb;
            vec3 lowest = min(m, min(min(nw, ne), min(sw, se)));
            vec3 highest = max(m, max(max(nw, ne), max(sw, se)));
            vec3 spread = highest - lowest;
            float contrast = max(spread.r, max(spread.g, spread.b));
            if (contrast < max(EdgeFloor, max(highest.r, max(highest.g, highest.b)) * EdgeShare)) return m;
            // Each channel's slope over the corners. Taken at twice their angle, slopes of opposite
            // sign (a channel that darkens across the edge as another brightens) add up instead of
            // cancelling; half that angle is the edge's own slope.
            vec3 sx = (ne + se) - (nw + sw);
            vec3 sy = (nw + ne) - (sw + se);
            vec2 doubled = vec2(dot(sx, sx) - dot(sy, sy), 2.0 * dot(sx, sy));
            float squared = length(doubled);
            vec2 slope = doubled.x + squared > 1e-8 ? normalize(vec2(doubled.x + squared, doubled.y)) : vec2(0.0, 1.0);
            vec2 along = vec2(-slope.y, slope.x) * sqrt(squared);
            // The run per pixel of rise. The softening keeps a faint slope from reaching far, and
            // a pixel with no slope across it from reaching at all.
            float rise = min(abs(along.x), abs(along.y)) + max(contrast * 0.25, 1.0 / 128.0);
            along = clamp(along / rise, vec2(-MaxReach), vec2(MaxReach)) / vec2(textureSize(texture0, 0));
            vec3 near = 0.5 * (texture(texture0, uv - along * 0.2).rgb + texture(texture0, uv + along * 0.2).rgb);
            vec3 far = 0.5 * (texture(texture0, uv - along * 0.6).rgb + texture(texture0, uv + along * 0.6).rgb);
            vec3 wide = 0.5 * (near + far);
            // Reaching that far may run into another shape, which shows as a colour outside what the
            // pixel and its corners hold: then the near reads alone.
            bool outside = any(lessThan(wide, lowest)) || any(greaterThan(wide, highest));
            return outside ? near : wide;
        }
        #endif

        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            #ifdef SMOOTH_EDGES
            c = smoothEdge(fragTexCoord, c);
            #endif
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

    // One program with its uniforms' locations.
    private readonly record struct GradingProgram(RlShader Shader, int Saturation, int Vignette, int ViewSize);

    private readonly GradingProgram _plain;
    private readonly GradingProgram _smoothing;

    public ColorGradingPass()
    {
        _plain = Load(FragmentSource);
        try
        {
            // The define goes after the version line, which must come first.
            _smoothing = Load(FragmentSource.Insert(FragmentSource.IndexOf('\n') + 1, "#define SMOOTH_EDGES\n"));
        }
        catch
        {
            Raylib.UnloadShader(_plain.Shader);
            throw;
        }
    }

    private static GradingProgram Load(string fragmentSource)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The colour-grading shader did not compile (see the log above).");
        return new GradingProgram(shader, Raylib.GetShaderLocation(shader, "saturation"), Raylib.GetShaderLocation(shader, "vignette"), Raylib.GetShaderLocation(shader, "viewSize"));
    }

    /// <summary>
    /// Draws <paramref name="scene"/> over the current target at its own size, graded, shifted by
    /// <paramref name="offset"/> pixels and with the edges tinted by <paramref name="vignette"/> (its
    /// alpha the intensity; clear for none), its edges smoothed with <see cref="SceneSmoothing.EdgeFilter"/>.
    /// </summary>
    public void Composite(RlTexture scene, SceneSmoothing smoothing, float saturation, Vector2 offset, Color vignette = default)
    {
        float w = scene.Width;
        float h = scene.Height;
        var program = smoothing == SceneSmoothing.EdgeFilter ? _smoothing : _plain;
        Raylib.SetShaderValue(program.Shader, program.Saturation, Math.Clamp(saturation, -100f, 100f), RlUniform.Float);
        Raylib.SetShaderValue(program.Shader, program.Vignette, RaylibConvert.ToVector4(vignette with { A = Math.Clamp(vignette.A, 0f, 1f) }), RlUniform.Vec4);
        Raylib.SetShaderValue(program.Shader, program.ViewSize, new Vector2(w, h), RlUniform.Vec2);
        Raylib.BeginShaderMode(program.Shader);
        // Render textures are stored bottom row first: a negative source height turns the picture upright.
        // Moving the source window by the offset moves the picture by as many pixels on screen.
        var source = new RlRectangle(-offset.X, offset.Y, w, -h);
        // The copy covers the target with opaque colour, so nothing under it need be read back and
        // blended (on a software renderer that read is a good part of the copy's cost).
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(scene, source, new RlRectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_smoothing.Shader);
    }
}
