using Crossblade.Game.Art;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Feedback;

/// <summary>
/// The red at the edges of the screen when the player is hit: it comes up at once, peaks within a
/// few hundredths of a second and fades away, longer and stronger for the last heart. It drives the
/// vignette of the scene's post-processing profile and leaves it at 0 when done.
/// </summary>
internal sealed class HitVignette
{
    private readonly Vignette? _vignette;
    private double _start;
    private float _peak;
    private float _length;
    private bool _playing;

    public HitVignette(Vignette? vignette)
    {
        _vignette = vignette;
    }

    public bool IsPlaying => _playing;

    /// <summary>Starts the red for a hit at game time <paramref name="now"/>, shown at once.</summary>
    public void Play(double now, bool lethal)
    {
        _start = now;
        _peak = lethal ? FeedbackLooks.HitVignetteLethalPeak : FeedbackLooks.HitVignettePeak;
        _length = lethal ? FeedbackLooks.HitVignetteLethalLength : FeedbackLooks.HitVignetteLength;
        _playing = true;
        Advance(now);
    }

    public void Advance(double now)
    {
        if (!_playing || _vignette == null) return;
        float intensity = IntensityAt((float)(now - _start), _peak, _length);
        _vignette.Color = FeedbackLooks.HitVignette;
        _vignette.Intensity = intensity;
        if (now - _start >= _length) _playing = false;
    }

    /// <summary>How strong the red is <paramref name="age"/> seconds after the hit: half its peak at once, the peak after the rise, then easing out to 0 at <paramref name="length"/>.</summary>
    public static float IntensityAt(float age, float peak, float length)
    {
        if (age < 0f || age >= length) return 0f;
        float rise = FeedbackLooks.HitVignetteRise;
        if (age < rise) return peak * (0.5f + 0.5f * age / rise);
        float u = (age - rise) / (length - rise);
        return peak * (1f - u) * (1f - u);
    }
}
