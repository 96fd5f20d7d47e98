using Crossblade.Platform.Scene;

namespace Crossblade.Game.UI;

/// <summary>
/// The player's heads-up display. This first version keeps only whether the gameplay HUD is shown;
/// its texts, hearts and progress bar come with the interface.
/// </summary>
public sealed class UIPlayerHUD : Component
{
    public static UIPlayerHUD? instance;

    public bool isGamePlayHUDVisible = true;

    protected override void OnCreate() => instance = this;

    public static UIPlayerHUD? GetInstance() => instance;

    public void Init() => isGamePlayHUDVisible = true;

    public void HideGamePlayHUD() => isGamePlayHUDVisible = false;

    public void ShowGamePlayHUD() => isGamePlayHUDVisible = true;

    public void RevivePlayerHP() { }

    public void UpdatePlayerHPHud() { }

    public void UpdateLevelProgressHud(int damage) => _ = damage;
}
