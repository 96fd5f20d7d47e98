using Crossblade.Platform.Scene;
using Crossblade.Platform.Tweening;
using Crossblade.Platform.UI;

namespace Crossblade.Game.UI;

/// <summary>
/// One demonstration of the steering gesture: the hand fades in at its start point, glides to its
/// target with the authored easing and fades out as it arrives.
/// </summary>
public sealed class Tutorial : Component
{
    private const float FadeTime = 0.2f;

    public delegate void OnTutorialAnimationCompleteEvent();

    /// <summary>Raised each time a hand movement completes.</summary>
    public static event OnTutorialAnimationCompleteEvent? OnTutorialAnimationComplete;

    // ---- authored
    public Node? handStartPoint;
    public Node? handTargetPoint;
    public Ease animation = Ease.InOutSine;
    public Node? handIcon;
    public float animationTime = 1.5f;

    private Action<float>? _setOwnAlpha;
    private Action<float>? _setHandAlpha;
    private Action? _completed;

    protected override void OnCreate()
    {
        _setOwnAlpha = a => SetAlpha(Node, a);
        _setHandAlpha = a => SetAlpha(handIcon, a);
        _completed = () => OnTutorialAnimationComplete?.Invoke();
    }

    /// <summary>One pass of the hand, every step issued at once.</summary>
    public void StartAnimation()
    {
        if (handIcon == null || handStartPoint == null || handTargetPoint == null) return;
        handIcon.Position = handStartPoint.Position;
        SetAlpha(Node, 0f);
        SetAlpha(handIcon, 0f);
        var tweens = Engine.Tweens;
        tweens.Value(Node, 0f, 1f, FadeTime, _setOwnAlpha!);
        tweens.Value(handIcon, 0f, 1f, FadeTime, _setHandAlpha!);
        tweens.Value(Node, 1f, 0f, FadeTime, _setOwnAlpha!).SetDelay(animationTime - FadeTime);
        tweens.Value(handIcon, 1f, 0f, FadeTime, _setHandAlpha!).SetDelay(animationTime - FadeTime);
        tweens.Move(handIcon, handTargetPoint.Position, animationTime).SetEase(animation).SetOnComplete(_completed!);
    }

    /// <summary>Cancels the pass under way; no completion follows.</summary>
    public void StopAnimation()
    {
        Engine.Tweens.Cancel(handIcon);
        Engine.Tweens.Cancel(Node);
    }

    private static void SetAlpha(Node? node, float alpha)
    {
        var group = node?.GetComponent<UIGroup>();
        if (group != null) group.Alpha = alpha;
    }
}
