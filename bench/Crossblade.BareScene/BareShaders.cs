/*
 * GLSL sources that BareScene compiles in vertex and fragment pairs, one pair per pass of a frame.
 * The depth pair fills the shadow map from the sun's camera, the lit pair samples that map while
 * drawing the off-screen picture, and the grade pair draws the picture to the window. The passes
 * must run in that order, since each reads what the one before wrote. BareScene looks up several
 * uniforms by name, so renaming one here without changing its lookup there leaves it unset with no
 * compile error.
 */
namespace Crossblade.BareScene;

/// <summary>The bare scene's three shaders: depth only for the shadow map, lit with 3 x 3 soft shadows, and a full-screen grade.</summary>
internal static class BareShaders
{
    /// <summary>
    /// raylib fills mvp for each mesh from the active camera, here the sun's, so the stored depths
    /// agree with the lightViewProjection that the lit pass receives.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The shadow framebuffer has only a depth attachment, so this colour is stored nowhere; the
    /// depth comes from gl_Position through the ordinary depth test.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Position and normal go out in world space, because the light direction, the viewPosition and
    /// the shadow lookup are all in world space. The normal's w of 0 keeps translation out of it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert with a little specular and haze; the shadow is the mean of nine depth comparisons.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform sampler2D shadowMap;
        uniform mat4 lightViewProjection;
        uniform vec3 lightTravel;
        uniform vec3 viewPosition;
        uniform float shadowTexel;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = max(dot(n, -lightTravel), 0.0);
            vec4 clip = lightViewProjection * vec4(fragPosition + n * 0.02, 1.0);
            vec3 map = clip.xyz / clip.w * 0.5 + 0.5;
            float lit = 1.0;
            if (map.x > 0.0 && map.x < 1.0 && map.y > 0.0 && map.y < 1.0 && map.z < 1.0)
            {
                lit = 0.0;
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        lit += map.z - 0.0015 > texture(shadowMap, map.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
                lit /= 9.0;
            }
            vec3 toView = normalize(viewPosition - fragPosition);
            float shine = pow(max(dot(reflect(lightTravel, n), toView), 0.0), 24.0) * 0.25 * lit;
            vec3 color = colDiffuse.rgb * (vec3(0.32, 0.34, 0.40) + vec3(1.0, 0.95, 0.85) * facing * lit) + vec3(shine);
            float haze = 1.0 - exp(-length(viewPosition - fragPosition) * 0.015);
            finalColor = vec4(mix(color, vec3(0.70, 0.80, 0.90), haze), 1.0);
        }
        """;

    /// <summary>
    /// The texture coordinate passes through unchanged and, as BareScene draws the whole picture,
    /// runs from 0 to 1 across the window, which the grade's darkening towards the edges relies on.
    /// </summary>
    public const string GradeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A saturation above 1 pushes colour away from its grey: at 1.1, each channel becomes 1.1 * c
    /// - 0.1 * grey. The darkening grows with the squared distance from the centre: a corner has
    /// dot(d, d) = 0.5 and keeps 0.7 of its brightness, the middle of an edge has 0.25 and keeps
    /// 0.85.
    /// </summary>
    public const string GradeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float saturation;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(grey), c, saturation);
            vec2 d = fragTexCoord - 0.5;
            c *= 1.0 - dot(d, d) * 0.6;
            finalColor = vec4(c, 1.0);
        }
        """;
}
