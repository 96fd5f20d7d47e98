using Crossblade.Game.Flow;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.UI;

/// <summary>
/// The popup after the player's hearts run out: a revive countdown on game time (it stops while the
/// game is paused); when it runs out the level starts again. Reviving gives the player back their
/// hearts and play goes on; declining or restarting starts the level again at once.
/// </summary>
public sealed class UIFailPopup : UIPopup
{
    // ---- authored
    public UIImage? counterImage;
    public UIText? counterText;
    public int revivePeriod = 5;

    // ---- runtime
    public float remainingReviveTime;

    public override void Init()
    {
        remainingReviveTime = revivePeriod;
        UpdateCounter();
    }

    protected override void OnUpdate()
    {
        if (remainingReviveTime <= 0f) return;
        remainingReviveTime -= Clock.DeltaTime;
        UpdateCounter();
    }

    private void UpdateCounter()
    {
        if (counterImage != null) counterImage.FillAmount = revivePeriod > 0 ? remainingReviveTime / revivePeriod : 0f;
        if (counterText != null) counterText.Text = NumberTexts.Grouped((int)MathF.Ceiling(remainingReviveTime));
        if (remainingReviveTime <= 0f) GameController.instance.OrNull()?.ReloadScene();
    }

    public void Revive()
    {
        GameController.instance.OrNull()?.RevivePlayer();
        Close();
    }

    public void NoThanks()
    {
        remainingReviveTime = 0f;
        GameController.instance.OrNull()?.ReloadScene();
    }

    public void OnRestartButtonClick() => GameController.instance.OrNull()?.ReloadScene();
}
