namespace Crossblade.Platform.Tweening;

/// <summary>
/// The shape of a tween's progress over its duration. <see cref="Linear"/> is the default.
/// Every curve maps 0 to 0 and 1 to 1 exactly; Back and Elastic overshoot in between.
/// See <see cref="Easing.Evaluate"/>.
/// </summary>
public enum Ease
{
    Linear = 0,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
