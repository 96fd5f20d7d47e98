using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.UI;

/// <summary>
/// The settings popup, in pages turned by its arrows: the first has switches for music, sound
/// effects, haptics and reduce motion, each showing the stored setting and storing the opposite when
/// pressed; the later ones have rows of steppers (the volumes, the pointer sensitivity, the frame
/// cap, full screen and edge smoothing). A new value takes effect at once. Opened during
/// play (with Escape), it holds the game still until it is closed, so no enemy strikes meanwhile.
/// </summary>
public sealed class UISettings : UIPopup
{
    // ---- authored
    public UIImage? musicIcon;
    public Picture? musicOnSprite;
    public Picture? musicOffSprite;
    public UIImage? sfxIcon;
    public Picture? sfxOnSprite;
    public Picture? sfxOffSprite;
    public UIImage? hapticIcon;
    public Picture? hapticOnSprite;
    public Picture? hapticOffSprite;
    public UIImage? reduceMotionIcon;
    public Picture? reduceMotionOnSprite;
    public Picture? reduceMotionOffSprite;
    /// <summary>The pages, the switches first; one is shown at a time.</summary>
    public List<Node> pages = new();
    /// <summary>The steppers of the later pages, in the order they are laid out.</summary>
    public List<SettingsStepper> steppers = new();
    /// <summary>"1/2": the page shown, of how many.</summary>
    public UIText? pageText;

    private int _page;

    /// <summary>The page shown, from 0.</summary>
    public int Page => _page;

    private bool _holdsGameStill;
    private Action? _displayChanged;

    // F11 changes full screen while the popup is open: the rows show it at once.
    protected override void OnEnable()
    {
        _displayChanged ??= ShowSteppers;
        Engine.Display.Changed += _displayChanged;
    }

    protected override void OnDisable()
    {
        if (_displayChanged != null) Engine.Display.Changed -= _displayChanged;
    }

    private void ShowSteppers()
    {
        for (int i = 0; i < steppers.Count; i++) steppers[i].Show();
    }

    public override void Init()
    {
        if (!_holdsGameStill && GameController.GetGameState() == GameController.GameState.PLAY)
        {
            Clock.Holds.Place(GameTimeHolds.Settings);
            _holdsGameStill = true;
        }
        Show(sfxIcon, PersistenceManager.GetSFX(), sfxOnSprite, sfxOffSprite);
        Show(musicIcon, PersistenceManager.GetMusic(), musicOnSprite, musicOffSprite);
        Show(hapticIcon, PersistenceManager.GetHaptic(), hapticOnSprite, hapticOffSprite);
        Show(reduceMotionIcon, PersistenceManager.GetReduceMotion(), reduceMotionOnSprite, reduceMotionOffSprite);
        ShowSteppers();
        ShowPage(0);
    }

    /// <summary>The next page; after the last, the first again.</summary>
    public void NextPage() => ShowPage(pages.Count == 0 ? 0 : (_page + 1) % pages.Count);

    /// <summary>The page before; before the first, the last.</summary>
    public void PreviousPage() => ShowPage(pages.Count == 0 ? 0 : (_page + pages.Count - 1) % pages.Count);

    /// <summary>Shows one page (held to those there are) and hides the others.</summary>
    public void ShowPage(int page)
    {
        _page = pages.Count == 0 ? 0 : Math.Clamp(page, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == _page);
        if (pageText != null) pageText.Text = (_page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + Math.Max(1, pages.Count).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SwitchMusic()
    {
        bool on = !PersistenceManager.GetMusic();
        Show(musicIcon, on, musicOnSprite, musicOffSprite);
        PersistenceManager.SaveMusic(on);
        StoredSettings.ApplyMusic(on);
    }

    public void SwitchSFX()
    {
        bool on = !PersistenceManager.GetSFX();
        Show(sfxIcon, on, sfxOnSprite, sfxOffSprite);
        PersistenceManager.SaveSFX(on);
        StoredSettings.ApplySfx(on);
    }

    public void SwitchHaptic()
    {
        bool on = !PersistenceManager.GetHaptic();
        Show(hapticIcon, on, hapticOnSprite, hapticOffSprite);
        PersistenceManager.SaveHaptic(on);
        HapticManager.EnableHapticFeedback(on);
    }

    /// <summary>Less motion (no shake, slow motion or camera moves; shorter hit-stops), from the next blow on.</summary>
    public void SwitchReduceMotion()
    {
        bool on = !PersistenceManager.GetReduceMotion();
        Show(reduceMotionIcon, on, reduceMotionOnSprite, reduceMotionOffSprite);
        PersistenceManager.SaveReduceMotion(on);
        StoredSettings.ApplyReduceMotion(on);
    }

    /// <summary>Offered to a button; a level reset is not part of the game.</summary>
    public void ResetLevel()
    {
    }

    public override void Close() => UIPopupManager.ClosePopup(this);

    // Closed, or gone with the scene: the settings no longer hold the game (another hold, such as
    // a hidden window, may still keep it still).
    protected override void OnDestroy()
    {
        if (!_holdsGameStill) return;
        _holdsGameStill = false;
        Clock.Holds.Release(GameTimeHolds.Settings);
    }

    private static void Show(UIImage? icon, bool on, Picture? onSprite, Picture? offSprite)
    {
        if (icon != null) icon.Picture = on ? onSprite : offSprite;
    }
}
