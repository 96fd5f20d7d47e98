using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tweening;
using Crossblade.Platform.UI;

namespace Crossblade.Game.UI;

/// <summary>The popup of a completed level: it counts up the money the level paid, with a bouncing coin.</summary>
public sealed class UIWinPopup : UIPopup
{
    private const float CountTime = 2f;
    private const float CoinPulseTime = 0.25f;
    private static readonly Vector3 CoinPulseScale = new(1.5f, 0.75f, 1f);

    // ---- authored
    public UIImage? moneyIcon;
    public UIText? moneyCounterText;

    public override void Init() => StartMoneyCounter();

    private void StartMoneyCounter()
    {
        int reward = GameController.instance.OrNull()?.GetCurrentLevel()?.GetTotalEnemyHPInLevel() ?? 0;
        if (moneyCounterText != null)
        {
            var text = moneyCounterText;
            text.Text = NumberTexts.Grouped(0);
            Engine.Tweens.Value(text.Node, 0f, reward, CountTime, v => text.Text = NumberTexts.Grouped((int)MathF.Floor(v))).SetEase(Ease.Linear);
        }
        if (moneyIcon != null)
            Engine.Tweens.ScaleLocal(moneyIcon.Node, CoinPulseScale, CoinPulseTime).SetEase(Ease.InOutSine).SetLoopPingPong(4);
    }

    /// <summary>On to the next level: the stored level was already advanced when this one was completed.</summary>
    public void NextLevel() => GameController.instance.OrNull()?.ReloadScene();
}
