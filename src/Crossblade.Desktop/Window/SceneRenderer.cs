using System.Numerics;
using Crossblade.Platform;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlBlendMode = Raylib_cs.BlendMode;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Draws what the scene holds from its main camera into a render texture: the sun's shadow map,
/// opaque surfaces, the scene's sky behind them (or first, a gradient from the camera's clear
/// colour), then see-through and additive ones from far to near. It only reads the
/// scene; the GPU copies of meshes and pictures are made on first sight and freed when unused.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>How quickly distance fades surfaces into the horizon colour, per metre: about a fifth at 20 m.</summary>
    private const float HazeDensity = 0.011f;

    /// <summary>
    /// A body whose bounding sphere looks smaller than this share of the picture's height is drawn
    /// with its coarse mesh: a body up to about 135 pixels tall in a 1024-pixel picture, as the
    /// enemies waiting behind the one in the duel stand, shows none of the coarse mesh's loss of
    /// detail (seen at 576x1024 across the themes, every body drawn coarse).
    /// </summary>
    private const float CoarseBelowHeightShare = 0.18f;

    private static readonly Material s_fallback = new("Fallback", new Color(0.8f, 0.8f, 0.8f));
    private static readonly Color s_emptyClear = new(0.08f, 0.09f, 0.12f);

    private readonly MeshCache _meshes = new();
    private readonly PictureCache _pictures = new();
    private readonly LitShader _lit = new();
    private readonly ShadowMap _shadow = new();
    private readonly SkyShader _skyShader = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly Vector4[] _frustum = new Vector4[6];
    private int[] _groups = new int[16];
    private DirectionalLight? _light;
    private PostProcessVolume? _volume;
    private Sky? _sky;
    private int _triangles;
    private int _drawCalls;
    private int _shadowTriangles;
    private int _shadowDrawCalls;
    private Vector3 _eye;
    private Vector3 _forward;
    private float _tanHalfFieldOfView;
    private long _frame;

    /// <summary>Whether the sun casts shadows (on when the driver supports the depth map).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>
    /// Whether shadow casters whose shadow cannot fall on anything in view are left out of the map
    /// (on; off only to show that leaving them out changes no pixel).
    /// </summary>
    internal bool SkipUnseenShadows { get; set; } = true;

    /// <summary>The colour-grading saturation of the first active post-processing volume found by the last draw (0 without one).</summary>
    public float Saturation { get; private set; }

    /// <summary>The vignette of that volume as the last draw found it: its colour, with the intensity as alpha (clear without one).</summary>
    public Color Vignette { get; private set; }

    /// <summary>Whether the last draw drew the sun's shadow map.</summary>
    public bool ShadowsDrawn { get; private set; }

    /// <summary>What the last draw cost: its triangles and draw calls, the shadow map's apart.</summary>
    public RenderCounts LastCounts { get; private set; }

    /// <summary>The GPU copies of the scene's meshes.</summary>
    public MeshCache Meshes => _meshes;

    /// <summary>The GPU copies of pictures, shared with the interface so a picture shown in both is sent once.</summary>
    public PictureCache Pictures => _pictures;

    /// <summary>Draws the scene of <paramref name="engine"/> into <paramref name="target"/>; a plain dark backdrop when there is no main camera.</summary>
    public void Render(Engine? engine, RlRenderTexture target, long frame)
    {
        _frame = frame;
        _opaque.Clear();
        _transparent.Clear();
        _light = null;
        _volume = null;
        _sky = null;
        _triangles = _drawCalls = _shadowTriangles = _shadowDrawCalls = 0;
        var camera = engine == null ? null : CameraBrain.For(engine).FindMain(engine);
        if (camera != null)
        {
            // Drawn from the view: the camera's pose with its punch, kick or shake on top.
            _eye = camera.ViewPosition;
            _forward = Vector3.Transform(Vector3.UnitZ, camera.ViewRotation);
            _tanHalfFieldOfView = MathF.Tan(camera.ViewFieldOfView * MathF.PI / 360f);
            SetFrustum(camera, target.Texture.Width, target.Texture.Height);
            var roots = engine!.Scene.Roots;
            for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        }
        Saturation = _volume != null && _volume.Profile.TryGetColorGrading(out var grading) ? grading.Saturation : 0f;
        Vignette = _volume != null ? _volume.Profile.Vignette.Color.WithAlpha(_volume.Profile.Vignette.Intensity) : Color.Clear;

        var lighting = _light != null ? SceneLighting.From(_light) : SceneLighting.Default;
        bool shadows = camera != null && ShadowsEnabled && _shadow.IsUsable && _light != null;
        ShadowsDrawn = shadows;
        if (shadows) DrawShadowMap(lighting);

        Raylib.BeginTextureMode(target);
        if (camera == null) Raylib.ClearBackground(RaylibConvert.ToRaylib(s_emptyClear));
        else
        {
            // Clears the depth of the last frame as well; a sky then fills what the opaque surfaces leave.
            if (_sky != null) Raylib.ClearBackground(RaylibConvert.ToRaylib(_sky.Horizon with { A = 1f }));
            else DrawSky(camera.ClearColor, target.Texture.Width, target.Texture.Height);
            _triangles += 2;
            _drawCalls++;
            var haze = _sky != null ? _sky.Horizon with { A = 1f } : Horizon(camera.ClearColor);
            float hazeDensity = _sky != null ? Math.Max(_sky.HazeDensity, 0f) : HazeDensity;
            double near = Math.Max(camera.NearClip, 0.01f);
            Rlgl.SetClipPlanes(near, Math.Max(camera.FarClip, near + 1.0));
            Raylib.BeginMode3D(RaylibConvert.ToRaylib(camera));
            _lit.SetFrame(lighting, _eye, haze, hazeDensity);
            _lit.SetShadow(shadows, _shadow.LightViewProjection, _shadow.Depth, ShadowMap.Texel, ShadowMap.NormalOffset);
            for (int i = 0; i < _opaque.Count; i++)
                if (_opaque[i].InView) DrawLit(_opaque[i]);
            // Behind everything, but before the see-through surfaces, which blend over it.
            if (_sky != null) _skyShader.DrawBehind(_sky, camera, lighting.Travel, target.Texture.Width, target.Texture.Height);
            if (_transparent.Count > 0)
            {
                SortFarToNear(_transparent);
                // See-through surfaces test against the depth of what is behind them but do not hide each other.
                Rlgl.DisableDepthMask();
                var blend = BlendMode.Alpha;
                for (int i = 0; i < _transparent.Count; i++)
                {
                    var item = _transparent[i];
                    if (item.Material.Blend != blend)
                    {
                        blend = item.Material.Blend;
                        Raylib.BeginBlendMode(blend == BlendMode.Additive ? RlBlendMode.Additive : RlBlendMode.Alpha);
                    }
                    DrawLit(item);
                }
                if (blend != BlendMode.Alpha) Raylib.BeginBlendMode(RlBlendMode.Alpha);
                Rlgl.EnableDepthMask();
            }
            Raylib.EndMode3D();
        }
        Raylib.EndTextureMode();
        LastCounts = new RenderCounts(_triangles, _drawCalls, _shadowTriangles, _shadowDrawCalls);
    }

    /// <summary>Frees the GPU copies of meshes and pictures not drawn for a while.</summary>
    public void UnloadIdle(long frame)
    {
        _meshes.UnloadIdle(frame);
        _pictures.UnloadIdle(frame);
    }

    private void Collect(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer renderer when renderer.Visible && renderer.Enabled && renderer.IsAlive && renderer.Mesh != null:
                    Add(node, renderer.MeshForFrame()!, renderer.Materials, renderer.CastsShadow, renderer.Overlay);
                    break;
                case SkinnedMeshRenderer skinned when skinned.Visible && skinned.Enabled && skinned.IsAlive && skinned.SharedMesh != null:
                    AddSkinned(node, skinned);
                    break;
                case DirectionalLight light when _light == null && light.Enabled && light.IsAlive:
                    _light = light;
                    break;
                case Sky sky when _sky == null && sky.Enabled && sky.IsAlive:
                    _sky = sky;
                    break;
                case PostProcessVolume volume when _volume == null && volume.Enabled && volume.IsAlive:
                    _volume = volume;
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>
    /// Skins a body here, once the frame has run, and only as far as it is drawn. A body with a
    /// coarse mesh casts its shadow with the coarse pose; far off, it is drawn with it too and its
    /// full pose is not skinned at all, nor when it is out of view.
    /// </summary>
    private void AddSkinned(Node node, SkinnedMeshRenderer skinned)
    {
        var coarse = skinned.CoarsePoseForFrame();
        if (coarse == null)
        {
            Add(node, skinned.PoseForFrame(), skinned.Materials, skinned.CastsShadow, skinned.Overlay);
            return;
        }
        var gpu = GpuCopy(coarse, skinned.Materials);
        var world = node.WorldMatrix;
        var centre = Vector3.Transform(gpu.LocalCentre, world);
        // A little wider than the coarse pose, which sits a hair inside the full one.
        float radius = gpu.LocalRadius * MaxScale(world) * 1.1f;
        float depth = Vector3.Dot(centre - _eye, _forward);
        bool far = depth > radius && radius < CoarseBelowHeightShare * depth * _tanHalfFieldOfView;
        if (far)
        {
            Add(node, coarse, skinned.Materials, skinned.CastsShadow, skinned.Overlay);
            return;
        }
        if (InFrustum(centre, radius)) Add(node, skinned.PoseForFrame(), skinned.Materials, castsShadow: false, skinned.Overlay);
        if (skinned.CastsShadow) Add(node, coarse, skinned.Materials, castsShadow: true, skinned.Overlay, drawn: false);
    }

    /// <summary>The GPU copy of a mesh with its sub-meshes grouped into draws as its renderer's materials allow.</summary>
    private GpuMesh GpuCopy(Mesh mesh, List<Material> materials)
    {
        int subMeshes = mesh.SubMeshes.Count;
        if (_groups.Length < subMeshes) _groups = new int[Math.Max(subMeshes, _groups.Length * 2)];
        var groups = _groups.AsSpan(0, subMeshes);
        DrawGrouping.Assign(mesh, materials, groups);
        return _meshes.Get(mesh, _frame, groups);
    }

    /// <param name="drawn">False for a shadow-only item: it goes into the shadow map, never into the picture.</param>
    private void Add(Node node, Mesh mesh, List<Material> materials, bool castsShadow, Color overlay, bool drawn = true)
    {
        var gpu = GpuCopy(mesh, materials);
        if (gpu.ChunkCount == 0) return;
        var world = node.WorldMatrix;
        var transform = RaylibConvert.ToRaylib(world);
        var centre = Vector3.Transform(gpu.LocalCentre, world);
        float depth = Vector3.Dot(centre - _eye, _forward);
        float radius = gpu.LocalRadius * MaxScale(world);
        bool inView = drawn && InFrustum(centre, radius);
        for (int c = 0; c < gpu.ChunkCount; c++)
        {
            int k = gpu.GetSubMesh(c);
            // Sub-meshes beyond the material list take the last material, as an unfinished model would show.
            var material = k < materials.Count ? materials[k] : materials.Count > 0 ? materials[^1] : s_fallback;
            float alpha = material.MainColor.A;
            if (alpha <= 0f) continue;
            var item = new DrawItem(gpu, c, material, transform, depth, castsShadow, overlay, inView, centre, radius, gpu.IsMerged(c) ? materials : null);
            // Out of view, a see-through surface shows nothing; an opaque one is kept for its shadow.
            if (alpha < 1f || gpu.HasTranslucentColors || material.Blend == BlendMode.Additive)
            {
                if (inView) _transparent.Add(item);
            }
            else if (inView || castsShadow) _opaque.Add(item);
        }
    }

    /// <summary>
    /// The six planes of the camera's view, as raylib will draw it (the render target's aspect, the
    /// clip planes set for the frame), each as a normal pointing inward and a distance.
    /// </summary>
    private void SetFrustum(Camera camera, int width, int height)
    {
        float near = Math.Max(camera.NearClip, 0.01f);
        float far = Math.Max(camera.FarClip, near + 1f);
        var up = Vector3.Transform(Vector3.UnitY, camera.ViewRotation);
        var view = Matrix4x4.CreateLookAt(_eye, _eye + _forward, up);
        float aspect = height > 0 ? (float)width / height : 1f;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.ViewFieldOfView * MathF.PI / 180f, aspect, near, far);
        var m = view * projection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = w + x;
        _frustum[1] = w - x;
        _frustum[2] = w + y;
        _frustum[3] = w - y;
        _frustum[4] = z;
        _frustum[5] = w - z;
        for (int i = 0; i < _frustum.Length; i++)
        {
            var p = _frustum[i];
            float length = new Vector3(p.X, p.Y, p.Z).Length();
            if (length > 1e-12f) _frustum[i] = p / length;
        }
    }

    /// <summary>Whether a sphere reaches into the view: wholly outside any one plane is out of sight.</summary>
    private bool InFrustum(Vector3 centre, float radius)
    {
        for (int i = 0; i < _frustum.Length; i++)
        {
            var p = _frustum[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the shadow of a sphere can fall on anything in view: the sphere swept along the light
    /// as far as the shadow map reaches, widened by what the soft filter and the normal offset read
    /// around a point, reaches into the view. Wholly outside any one plane over the whole sweep, it cannot.
    /// </summary>
    private bool ShadowReachesView(Vector3 centre, float radius, Vector3 travel)
    {
        float reach = radius + ShadowMap.LookupReach;
        var end = centre + travel * ShadowMap.CasterDepth;
        for (int i = 0; i < _frustum.Length; i++)
        {
            var p = _frustum[i];
            float from = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            float to = p.X * end.X + p.Y * end.Y + p.Z * end.Z + p.W;
            if (from < -reach && to < -reach) return false;
        }
        return true;
    }

    private static float MaxScale(Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>
    /// Farthest first, so nearer see-through surfaces blend over farther ones. An insertion sort:
    /// there are few such draws, they barely reorder between frames, and List.Sort with a comparer
    /// would allocate a delegate every frame.
    /// </summary>
    private static void SortFarToNear(List<DrawItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Depth < item.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private void DrawShadowMap(in SceneLighting lighting)
    {
        _shadow.Begin(lighting.Travel, _eye, _forward);
        var material = _shadow.Material;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var item = _opaque[i];
            if (!item.CastsShadow || item.Material.Unlit) continue;
            // A caster wholly beside the map's square leaves no mark in it, and one whose shadow
            // falls wholly outside the view leaves marks nobody sees.
            if (!_shadow.Covers(item.Centre, item.Radius) || (SkipUnseenShadows && !ShadowReachesView(item.Centre, item.Radius, lighting.Travel))) continue;
            // A thin surface shadows the ground whichever face it turns to the sun.
            if (item.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            var chunk = item.Mesh.GetChunk(item.Chunk);
            Raylib.DrawMesh(chunk, material, item.Transform);
            _shadowTriangles += chunk.TriangleCount;
            _shadowDrawCalls++;
            if (item.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        _shadow.End();
    }

    private void DrawLit(in DrawItem item)
    {
        var picture = item.Material.Picture;
        var texture = picture != null ? _pictures.Get(picture, _frame) : (Raylib_cs.Texture2D?)null;
        if (item.Palette != null) _lit.SetMergedSurfaces(item.Material, item.Palette, texture, item.Mesh.HasColors, item.Overlay);
        else _lit.SetSurface(item.Material, texture, item.Mesh.HasColors, item.Overlay);
        // Thin surfaces show both faces; everything else keeps raylib's back-face culling.
        if (item.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
        var chunk = item.Mesh.GetChunk(item.Chunk);
        Raylib.DrawMesh(chunk, _lit.Material, item.Transform);
        _triangles += chunk.TriangleCount;
        _drawCalls++;
        if (item.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A gentle vertical gradient from a deeper shade of the clear colour at the top to a paler horizon.</summary>
    private static void DrawSky(Color clear, int width, int height)
    {
        var top = new Color(clear.R * 0.74f, clear.G * 0.8f, clear.B * 0.9f);
        var horizon = Horizon(clear);
        Raylib.ClearBackground(RaylibConvert.ToRaylib(clear with { A = 1f }));
        Raylib.DrawRectangleGradientV(0, 0, width, height, RaylibConvert.ToRaylib(top), RaylibConvert.ToRaylib(horizon));
    }

    private static Color Horizon(Color clear) => Color.Lerp(clear, Color.White, 0.35f) with { A = 1f };

    public void Dispose()
    {
        _meshes.Dispose();
        _pictures.Dispose();
        _lit.Dispose();
        _shadow.Dispose();
        _skyShader.Dispose();
    }
}
