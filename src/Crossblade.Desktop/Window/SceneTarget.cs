using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;
using RlTextureFilter = Raylib_cs.TextureFilter;
using RlTextureWrap = Raylib_cs.TextureWrap;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Where the 3D scene is drawn, the size of the window: with <see cref="SceneSmoothing.Multisample"/>
/// a 4x multisampled framebuffer where the driver offers one, resolved each frame into a plain render
/// texture that the colour grading reads. Otherwise (or when the driver refuses it) the scene is
/// drawn straight into that texture, and the grading smooths its edges, unless no smoothing is wanted.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    public const int Samples = 4;

    private readonly bool _glLoaded;
    private SceneSmoothing _wanted;
    private RlRenderTexture _resolved;
    private uint _msaaFramebuffer;
    private uint _msaaColor;
    private uint _msaaDepth;

    /// <param name="smoothing">The smoothing wanted.</param>
    /// <param name="glLoaded">Whether <see cref="GlFunctions.TryLoad"/> succeeded for this window: multisampling needs them.</param>
    public SceneTarget(SceneSmoothing smoothing, bool glLoaded)
    {
        _glLoaded = glLoaded;
        _wanted = smoothing;
    }

    private bool CanMultisample => _wanted == SceneSmoothing.Multisample && _glLoaded && GlFunctions.GetInteger(GlFunctions.MaxSamples) >= Samples;

    /// <summary>Whether the scene is being drawn with 4x multisampling.</summary>
    public bool IsMultisampled => _msaaFramebuffer != 0;

    /// <summary>
    /// The smoothing the scene gets (after <see cref="EnsureSize"/>): none when none is wanted, else
    /// the edge filter wherever it is not multisampled.
    /// </summary>
    public SceneSmoothing Smoothing => IsMultisampled ? SceneSmoothing.Multisample
        : _wanted == SceneSmoothing.None ? SceneSmoothing.None : SceneSmoothing.EdgeFilter;

    /// <summary>
    /// Changes the smoothing wanted (the player's switch, or a test looking at every way in one
    /// window); the targets are made again at the next <see cref="EnsureSize"/> when multisampling comes or goes.
    /// </summary>
    internal void Want(SceneSmoothing smoothing)
    {
        if (smoothing == _wanted) return;
        bool remake = (smoothing == SceneSmoothing.Multisample) != (_wanted == SceneSmoothing.Multisample);
        _wanted = smoothing;
        if (remake) Unload();
    }

    public int Width => _resolved.Texture.Width;

    public int Height => _resolved.Texture.Height;

    /// <summary>The target to draw the scene into (after <see cref="EnsureSize"/>).</summary>
    public RlRenderTexture DrawTarget => IsMultisampled
        ? new RlRenderTexture { Id = _msaaFramebuffer, Texture = _resolved.Texture, Depth = default }
        : _resolved;

    /// <summary>The finished scene picture (after <see cref="Resolve"/>).</summary>
    public RlTexture Texture => _resolved.Texture;

    public void EnsureSize(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (_resolved.Id != 0 && Width == width && Height == height) return;
        Unload();
        _resolved = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_resolved.Texture, RlTextureFilter.Bilinear);
        // Clamped, so the shaken picture smears its border instead of wrapping the far side in.
        Raylib.SetTextureWrap(_resolved.Texture, RlTextureWrap.Clamp);
        if (CanMultisample) LoadMultisampled(width, height);
    }

    /// <summary>Copies the multisampled picture into the texture, averaging the samples.</summary>
    public void Resolve()
    {
        if (!IsMultisampled) return;
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, _msaaFramebuffer);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, _resolved.Id);
        GlFunctions.BlitColor(Width, Height);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    private void LoadMultisampled(int width, int height)
    {
        _msaaFramebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_msaaFramebuffer);
        _msaaColor = GlFunctions.GenRenderbuffer();
        GlFunctions.BindRenderbuffer(_msaaColor);
        GlFunctions.RenderbufferStorageMultisample(Samples, GlFunctions.Rgba8, width, height);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.ColorAttachment0, _msaaColor);
        _msaaDepth = GlFunctions.GenRenderbuffer();
        GlFunctions.BindRenderbuffer(_msaaDepth);
        GlFunctions.RenderbufferStorageMultisample(Samples, GlFunctions.DepthComponent24, width, height);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.DepthAttachment, _msaaDepth);
        GlFunctions.BindRenderbuffer(0);
        bool complete = Rlgl.FramebufferComplete(_msaaFramebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) UnloadMultisampled();
    }

    private void UnloadMultisampled()
    {
        if (_msaaFramebuffer == 0) return;
        // The framebuffer's unloading deletes its depth render buffer; the colour one is ours to free.
        Rlgl.UnloadFramebuffer(_msaaFramebuffer);
        GlFunctions.DeleteRenderbuffer(_msaaColor);
        _msaaFramebuffer = 0;
        _msaaColor = 0;
        _msaaDepth = 0;
    }

    private void Unload()
    {
        UnloadMultisampled();
        if (_resolved.Id != 0) Raylib.UnloadRenderTexture(_resolved);
        _resolved = default;
    }

    public void Dispose() => Unload();
}
