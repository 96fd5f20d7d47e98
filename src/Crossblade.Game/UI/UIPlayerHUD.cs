using System.Globalization;
using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tweening;
using Crossblade.Platform.UI;

namespace Crossblade.Game.UI;

/// <summary>
/// The player's own state during a level: the level number and title, a progress bar measured in
/// enemy hearts taken, one heart per player heart, the money, and the home and settings buttons.
/// Its groups follow the game state; a hit darkens a heart with a pulse, and each hit on an enemy
/// fills the bar with a springy tween.
/// </summary>
public sealed class UIPlayerHUD : SceneSingleton<UIPlayerHUD>
{
    private static readonly Vector3 HeartPulseScale = new(0.8f, 1.3f, 1f);
    private static readonly Vector3 BarPulseScale = new(0.9f, 1.2f, 1f);
    private const float HeartPulseTime = 0.15f;
    private const float HeartDarkenTime = 0.3f;
    private const float BarFillTime = 0.4f;
    private const float BarPulseTime = 0.1f;

    // ---- authored
    public UISlider? levelProgressSlider;
    public UIText? levelProgressText;
    public UIText? currentLevelText;
    public UIText? nextLevelText;
    public UIText? levelTitleText;
    public List<UIImage> playerHeartIcons = new();
    public Node? homeButton;
    public Node? settingsButton;
    public Node? moneyHud;
    public Node? playerHPHud;
    public UIText? moneyText;

    // ---- runtime
    public int totalEnemyHPInLevel;
    public int totalDamage;
    public GameController.GameState prevGameState;

    private Action<float>? _showProgress;
    private Action? _endBarPulse;

    protected override void OnClaimed()
    {
        _showProgress = ShowProgress;
        _endBarPulse = () => { if (levelProgressSlider != null) levelProgressSlider.Node.LocalScale = Vector3.One; };
    }

    public static UIPlayerHUD? GetInstance() => instance;

    protected override void OnUpdate()
    {
        UpdateUI();
        // A level without enemy hearts never fills the bar by hits; it reads complete once won.
        if (totalEnemyHPInLevel <= 0 && levelProgressText != null && !ReferenceEquals(levelProgressText.Text, FullText)
            && GameController.instance.OrNull()?.isLevelCompleted == true)
            levelProgressText.Text = FullText;
    }

    private const string FullText = "100%";

    /// <summary>Resets the hearts, the bar and the texts for the level now starting.</summary>
    public void Init()
    {
        foreach (var heart in playerHeartIcons) heart.Color = Color.White;
        totalEnemyHPInLevel = GameController.instance.OrNull()?.GetCurrentLevel()?.GetTotalEnemyHPInLevel() ?? 0;
        totalDamage = 0;
        if (levelProgressSlider != null)
        {
            levelProgressSlider.MinValue = 0f;
            levelProgressSlider.MaxValue = totalEnemyHPInLevel;
            levelProgressSlider.Value = 0f;
        }
        if (levelProgressText != null) levelProgressText.Text = "0%";
        int level = PersistenceManager.GetCurrentLevel();
        if (currentLevelText != null) currentLevelText.Text = level.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText != null) nextLevelText.Text = Saturating.Add(level, 1).ToString(CultureInfo.InvariantCulture);
        if (levelTitleText != null) levelTitleText.Text = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        if (moneyText != null) moneyText.Text = NumberTexts.Grouped(PersistenceManager.GetMoney());
        prevGameState = GameController.GameState.NONE;
        UpdateUI();
    }

    /// <summary>Shows and hides the groups for the game state, once per change of state.</summary>
    public void UpdateUI()
    {
        var state = GameController.GetGameState();
        if (state == prevGameState) return;
        switch (state)
        {
            case GameController.GameState.MENU:
                SetShown(homeButton, false);
                SetShown(settingsButton, true);
                SetShown(moneyHud, true);
                SetShown(playerHPHud, false);
                break;
            case GameController.GameState.PLAY:
                SetShown(homeButton, true);
                SetShown(settingsButton, false);
                SetShown(moneyHud, false);
                SetShown(playerHPHud, true);
                break;
            case GameController.GameState.WIN:
            case GameController.GameState.FAIL:
                SetShown(homeButton, false);
                SetShown(moneyHud, false);
                SetShown(playerHPHud, true);
                break;
        }
        prevGameState = state;
    }

    /// <summary>Darkens the heart the player has just lost, with a squash.</summary>
    public void UpdatePlayerHPHud()
    {
        int i = GameController.GetPlayer()?.GetHP() ?? -1;
        if (i < 0 || i >= playerHeartIcons.Count) return;
        var heart = playerHeartIcons[i];
        Engine.Tweens.ScaleLocal(heart.Node, HeartPulseScale, HeartPulseTime).SetEase(Ease.OutBack).SetLoopPingPong(1);
        HeartShade.Darken(heart, HeartDarkenTime);
    }

    /// <summary>Lights every heart again.</summary>
    public void RevivePlayerHP()
    {
        foreach (var heart in playerHeartIcons) heart.Color = Color.White;
    }

    /// <summary>Adds a hit to the level's progress and fills the bar towards it.</summary>
    public void UpdateLevelProgressHud(int damage)
    {
        totalDamage += damage;
        if (levelProgressSlider == null) return;
        var bar = levelProgressSlider.Node;
        Engine.Tweens.Cancel(bar);
        Engine.Tweens.Value(bar, levelProgressSlider.Value, totalDamage, BarFillTime, _showProgress!).SetEase(Ease.InOutElastic);
        Engine.Tweens.ScaleLocal(bar, BarPulseScale, BarPulseTime).SetEase(Ease.InOutSine).SetLoopPingPong(2).SetOnComplete(_endBarPulse!);
    }

    private void ShowProgress(float value)
    {
        if (levelProgressSlider != null) levelProgressSlider.Value = value;
        if (levelProgressText != null) levelProgressText.Text = ProgressText(value, totalEnemyHPInLevel);
    }

    /// <summary>
    /// The percentage of the level's enemy hearts taken, rounded down. A level without enemy hearts
    /// has nothing to take: it reads "0%" until the level is completed and "100%" after.
    /// </summary>
    public static string ProgressText(float value, int total)
    {
        if (total <= 0) return GameController.instance.OrNull()?.isLevelCompleted == true ? FullText : "0%";
        return NumberTexts.Percent((int)MathF.Floor(value / total * 100f));
    }

    public void HideGamePlayHUD()
    {
        var group = Node.GetComponent<UIGroup>();
        if (group != null) group.Alpha = 0f;
        SetShown(homeButton, false);
    }

    public void ShowGamePlayHUD()
    {
        var group = Node.GetComponent<UIGroup>();
        if (group != null) group.Alpha = 1f;
        SetShown(homeButton, true);
    }

    private static void SetShown(Node? node, bool shown) => node?.SetActive(shown);
}
