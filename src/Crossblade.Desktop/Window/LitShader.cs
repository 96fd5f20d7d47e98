/*
 * Compiles one GLSL program and keeps it in a raylib material whose uniforms and texture slots
 * decide how the next draws look. Constructing it needs an open window, since it compiles the
 * shader and looks up the uniform locations. After that, SetFrame and SetShadow write what many
 * draws share, and SetSurface or SetMergedSurfaces writes what differs between draws, so one of
 * those two must run before a draw whose surface has changed. Uniform values stay in the GPU
 * program until overwritten, so a skipped call leaves the previous draw's look in force. The draws
 * themselves happen elsewhere, with the material handed out by Material.
 */
using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Raylib = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMaterialMapIndex = Raylib_cs.MaterialMapIndex;
using RlShader = Raylib_cs.Shader;
using RlShaderLocation = Raylib_cs.ShaderLocationIndex;
using RlTexture = Raylib_cs.Texture2D;
using RlUniform = Raylib_cs.ShaderUniformDataType;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The surface shader of the scene: per-pixel Lambert light from the sun with a soft highlight, a
/// gentle sky-to-ground ambient, an optional picture, per-vertex colours, emission, see-through colour, the sun's
/// shadow map sampled with a 3x3 filter, and a light distance haze toward the horizon colour. Unlit surfaces show their colour as it is.
/// Last, a renderer's overlay colour is mixed in by its alpha (a body's flash).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>How many sub-meshes one merged draw can colour: slots 0 to 15 of the palette.</summary>
    public const int PaletteSize = 16;

    /// <summary>
    /// Attribute names and mvp, matModel and matNormal are the names raylib looks up by itself, so
    /// renaming one here would leave it unfed with no error. The slot arrives as a float in the
    /// second texture coordinate: adding 0.5 before truncation rounds it, so 2.999 becomes 3 and
    /// not 2. The clamp's upper bound of 15 and PaletteSize must change together.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out int fragSlot;
        // The point and its normal as the sun's map sees them. The map's camera is an affine view,
        // so these interpolate across a triangle exactly as the world point and normal do: working
        // them out here saves every pixel a matrix product (on a software renderer, a tenth of the frame).
        out vec4 fragLightPosition;
        out vec4 fragLightNormal;
        void main()
        {
            fragColor = vertexColor;
            fragSlot = clamp(int(vertexTexCoord2.x + 0.5), 0, 15);
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragLightPosition = lightViewProjection * world;
            fragLightNormal = lightViewProjection * vec4(fragNormal, 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The two arrays of 16 must match PaletteSize. A point outside the shadow map counts as lit;
    /// inside, nine comparisons are averaged, so six lit samples give 0.67. Where lambert is 0 the
    /// lookup is skipped, because shade only multiplies terms that are already zero. The
    /// highlight's power is 8 + 8 + 8 + 4 = 28. The shoulder leaves values up to 0.8 alone and
    /// bends the rest: 1.2 has 0.4 over, which becomes 0.4 / 2 = 0.2, giving 1.0, and no input
    /// reaches 1.2. The overlay is mixed after the haze, so distance does not dim it.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in int fragSlot;
        in vec4 fragLightPosition;
        in vec4 fragLightNormal;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 surfaceColor;
        uniform vec3 emission;
        uniform int palette;
        uniform vec4 paletteColor[16];
        uniform vec3 paletteEmission[16];
        uniform vec4 overlay;
        uniform int unlit;
        uniform int vertexColors;
        uniform vec3 lightTravel;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform int shadowOn;
        uniform float shadowTexel;
        uniform float shadowNormalOffset;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;

        float litFraction(vec3 n, vec3 toLight)
        {
            if (shadowOn == 0) return 1.0;
            // Looking the map up from a point pushed out along the normal keeps lit faces from
            // shadowing themselves without lifting the shadow off the foot of what casts it. The
            // normal is the pixel's own (n, turned to the viewer on a back face), as the map sees it.
            float push = (gl_FrontFacing ? shadowNormalOffset : -shadowNormalOffset) / length(fragNormal);
            vec4 clip = fragLightPosition + fragLightNormal * push;
            vec3 p = clip.xyz / clip.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0002 + 0.0006 * (1.0 - clamp(dot(n, toLight), 0.0, 1.0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
            return lit / 9.0;
        }

        void main()
        {
            // A merged draw colours each part by its own material, named by the vertex's slot.
            vec4 colour = palette == 1 ? paletteColor[fragSlot] : surfaceColor;
            vec3 glow = palette == 1 ? paletteEmission[fragSlot] : emission;
            vec4 base = texture(texture0, fragTexCoord) * colour;
            // Only meshes that carry colours read the attribute; for the rest its value is whatever was left bound.
            if (vertexColors == 1) base *= fragColor;
            if (unlit == 1)
            {
                finalColor = vec4(mix(base.rgb + glow, overlay.rgb, overlay.a), base.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -lightTravel;
            vec3 toEye = normalize(viewPosition - fragPosition);
            float lambert = max(dot(n, toLight), 0.0);
            float shade = lambert > 0.0 ? litFraction(n, toLight) : 1.0;
            // Ambient leans from a cool ground bounce up to the full sky colour.
            float skyward = n.y * 0.5 + 0.5;
            vec3 ambient = ambientColor * mix(0.62, 1.08, skyward);
            vec3 halfway = normalize(toLight + toEye);
            // The 28th power by squaring: a software renderer works pow() out through a logarithm.
            float h1 = max(dot(n, halfway), 0.0);
            float h4 = h1 * h1 * h1 * h1;
            float h8 = h4 * h4;
            float highlight = h8 * h8 * h8 * h4 * 0.22 * lambert;
            vec3 lit = base.rgb * (ambient + lightColor * lambert * shade) + lightColor * highlight * shade;
            // Soft shoulder instead of a hard clip where light and ambient add up past white.
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, 0.8) + over / (1.0 + over * 2.5);
            // Distance haze toward the horizon colour gives the floor depth.
            float distance = length(viewPosition - fragPosition);
            float haze = 1.0 - exp(-fogDensity * distance);
            finalColor = vec4(mix(mix(lit + glow, fogColor, haze), overlay.rgb, overlay.a), base.a);
        }
        """;

    /// <summary>
    /// Uniform locations, looked up once by name in the constructor because a lookup by string for
    /// each draw would be wasteful. A name the linked program does not use gives -1, and OpenGL
    /// ignores writes to that location.
    /// </summary>
    private readonly int _surfaceColor;
    private readonly int _emission;
    private readonly int _palette;
    private readonly int _paletteColor;
    private readonly int _paletteEmission;
    /// <summary>
    /// Scratch space for SetMergedSurfaces, reused so that a merged draw allocates nothing. All the
    /// slots are rewritten before each upload, so no colour survives from an earlier draw.
    /// </summary>
    private readonly Vector4[] _paletteColors = new Vector4[PaletteSize];
    private readonly Vector3[] _paletteEmissions = new Vector3[PaletteSize];
    private readonly int _overlay;
    private readonly int _unlit;
    private readonly int _vertexColors;
    private readonly int _lightTravel;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _viewPosition;
    private readonly int _shadowOn;
    private readonly int _lightViewProjection;
    private readonly int _shadowTexel;
    private readonly int _shadowNormalOffset;
    private readonly int _fogColor;
    private readonly int _fogDensity;
    /// <summary>
    /// The default material's plain white texture. The shader multiplies the texture by the surface
    /// colour, so binding white leaves that colour unchanged.
    /// </summary>
    private readonly RlTexture _white;
    /// <summary>
    /// A struct that holds a pointer to its table of texture maps. Copies of it share that table,
    /// so a texture set here also shows through a copy taken earlier.
    /// </summary>
    private RlMaterial _material;

    public LitShader()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The scene shader did not compile (see the log above).");
        _surfaceColor = Raylib.GetShaderLocation(shader, "surfaceColor");
        _emission = Raylib.GetShaderLocation(shader, "emission");
        _palette = Raylib.GetShaderLocation(shader, "palette");
        _paletteColor = Raylib.GetShaderLocation(shader, "paletteColor");
        _paletteEmission = Raylib.GetShaderLocation(shader, "paletteEmission");
        _overlay = Raylib.GetShaderLocation(shader, "overlay");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _vertexColors = Raylib.GetShaderLocation(shader, "vertexColors");
        _lightTravel = Raylib.GetShaderLocation(shader, "lightTravel");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        _shadowOn = Raylib.GetShaderLocation(shader, "shadowOn");
        _lightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection");
        _shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        _shadowNormalOffset = Raylib.GetShaderLocation(shader, "shadowNormalOffset");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        // raylib binds material map k to texture slot k; the shadow map rides in the specular slot.
        shader.Locs[(int)RlShaderLocation.MapSpecular] = Raylib.GetShaderLocation(shader, "shadowMap");
        // Gives a material with its own map table and raylib's default shader, which the next line
        // replaces with this one.
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        // Must be read before the first SetSurface, which overwrites the albedo slot.
        _white = _material.Maps[(int)RlMaterialMapIndex.Albedo].Texture;
    }

    public RlShader Shader => _material.Shader;

    /// <summary>
    /// A copy of the struct, but with the same map table and shader, so it follows later SetSurface
    /// and SetShadow calls.
    /// </summary>
    public RlMaterial Material => _material;

    /// <summary>Sets what stays the same for the whole frame: the sun, the eye and the haze.</summary>
    public void SetFrame(in SceneLighting light, Vector3 viewPosition, Color haze, float hazeDensity)
    {
        var shader = _material.Shader;
        Raylib.SetShaderValue(shader, _fogColor, RaylibConvert.ToVector3(haze), RlUniform.Vec3);
        // The shader hides 1 - exp(-density * distance) of the surface behind the haze: density
        // 0.01 at 50 units gives 1 - exp(-0.5), about 39 percent. Zero turns the haze off.
        Raylib.SetShaderValue(shader, _fogDensity, hazeDensity, RlUniform.Float);
        // The direction the light moves in, away from the sun; the shader negates it. It must have
        // unit length, since the shader does not normalise it and any other length would scale the
        // brightness.
        Raylib.SetShaderValue(shader, _lightTravel, light.Travel, RlUniform.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, light.Color, RlUniform.Vec3);
        Raylib.SetShaderValue(shader, _ambientColor, light.Ambient, RlUniform.Vec3);
        Raylib.SetShaderValue(shader, _viewPosition, viewPosition, RlUniform.Vec3);
    }

    /// <summary>Turns shadow sampling on with the sun's view-projection and depth texture, or off.</summary>
    public void SetShadow(bool on, Matrix4x4 lightViewProjection, RlTexture depth, float texel, float normalOffset)
    {
        var shader = _material.Shader;
        Raylib.SetShaderValue(shader, _shadowOn, on ? 1 : 0, RlUniform.Int);
        // When off, the shader returns before it uses the matrix, texel or offset in the lookup,
        // so their old values can stay.
        if (on)
        {
            Raylib.SetShaderValueMatrix(shader, _lightViewProjection, lightViewProjection);
            // Added straight to map coordinates that run from 0 to 1, so it is one over the map's
            // width in pixels: 1/1024 for a map 1024 wide.
            Raylib.SetShaderValue(shader, _shadowTexel, texel, RlUniform.Float);
            // A distance in world units, because the shader scales a unit world normal by it.
            Raylib.SetShaderValue(shader, _shadowNormalOffset, normalOffset, RlUniform.Float);
        }
        // An empty texture has id 0, which raylib skips when it binds a material's maps.
        _material.Maps[(int)RlMaterialMapIndex.Specular].Texture = on ? depth : default;
    }

    /// <summary>
    /// Sets one surface: its colour, picture (white when it has none), emission, lighting, whether the
    /// mesh's vertex colours tint it, and the overlay of its renderer (clear for none).
    /// </summary>
    public void SetSurface(Material surface, RlTexture? picture, bool vertexColors = false, Color overlay = default)
    {
        var shader = _material.Shader;
        Raylib.SetShaderValue(shader, _surfaceColor, RaylibConvert.ToVector4(surface.MainColor), RlUniform.Vec4);
        Raylib.SetShaderValue(shader, _emission, RaylibConvert.ToVector3(surface.Emission), RlUniform.Vec3);
        Raylib.SetShaderValue(shader, _overlay, RaylibConvert.ToVector4(overlay), RlUniform.Vec4);
        Raylib.SetShaderValue(shader, _unlit, surface.Unlit ? 1 : 0, RlUniform.Int);
        Raylib.SetShaderValue(shader, _vertexColors, vertexColors ? 1 : 0, RlUniform.Int);
        // Needed after a merged draw: with the flag still at 1 the shader would ignore the colour
        // and emission set above and read the palette.
        Raylib.SetShaderValue(shader, _palette, 0, RlUniform.Int);
        _material.Maps[(int)RlMaterialMapIndex.Albedo].Texture = picture ?? _white;
    }

    /// <summary>
    /// Sets a merged draw's surfaces: the lighting, picture and overlay as <see cref="SetSurface"/> does
    /// for <paramref name="first"/>, and for each palette slot k the colour and emission of material k of
    /// <paramref name="materials"/> (the last one past its end), which the vertices of sub-mesh k take.
    /// </summary>
    public void SetMergedSurfaces(Material first, List<Material> materials, RlTexture? picture, bool vertexColors, Color overlay)
    {
        // Has to come first, because it sets the palette flag to 0 and the last line here sets it
        // to 1.
        SetSurface(first, picture, vertexColors, overlay);
        for (int k = 0; k < PaletteSize; k++)
        {
            // With three materials, slots 0 to 2 take their own and slots 3 to 15 repeat the
            // third. An empty list gives every slot the first surface.
            var material = k < materials.Count ? materials[k] : materials.Count > 0 ? materials[^1] : first;
            _paletteColors[k] = RaylibConvert.ToVector4(material.MainColor);
            _paletteEmissions[k] = RaylibConvert.ToVector3(material.Emission);
        }
        var shader = _material.Shader;
        // Sends the whole array in one call, starting at the location of element 0.
        Raylib.SetShaderValueV(shader, _paletteColor, _paletteColors, RlUniform.Vec4, PaletteSize);
        Raylib.SetShaderValueV(shader, _paletteEmission, _paletteEmissions, RlUniform.Vec3, PaletteSize);
        Raylib.SetShaderValue(shader, _palette, 1, RlUniform.Int);
    }

    public void Dispose()
    {
        // The material's textures belong to the caches; only the shader and the map table are ours.
        _material.Maps[(int)RlMaterialMapIndex.Albedo].Texture = _white;
        _material.Maps[(int)RlMaterialMapIndex.Specular].Texture = default;
        // Frees the shader, the map table and any map texture other than raylib's default one.
        // That is why both slots are reset first: a picture or depth map left there would be
        // deleted while its owner still held it.
        Raylib.UnloadMaterial(_material);
    }
}
