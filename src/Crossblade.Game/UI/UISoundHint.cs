using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tweening;

namespace Crossblade.Game.UI;

/// <summary>
/// Where the sound is switched on, shown once: on the menu's first screen of a fresh installation,
/// where music and sound effects start off, a hand under the settings button bobs and a word says
/// that sound is off. The first menu of a launch remembers in the preferences that it has been
/// there, so the hint never comes again, whether it was shown or not needed (sound already on).
/// It goes when play starts or the settings are opened.
/// </summary>
internal sealed class UISoundHint : Component
{
    // ---- authored
    /// <summary>The hint's element, hidden unless shown.</summary>
    public Node? hint;
    /// <summary>The hand that bobs towards the settings button.</summary>
    public Node? hand;
    public float bobHeight = 10f;
    public float bobTime = 0.45f;

    private bool _decided;
    private bool _shown;

    protected override void OnCreate() => hint?.SetActive(false);

    protected override void OnUpdate()
    {
        if (!_decided)
        {
            // Decided on the first frame of the menu, after the game controller has set it up.
            if (GameController.GetGameState() != GameController.GameState.MENU) return;
            _decided = true;
            if (PersistenceManager.GetSoundHintShown())
            {
                Enabled = false;
                return;
            }
            PersistenceManager.SaveSoundHintShown();
            if (PersistenceManager.GetMusic() || PersistenceManager.GetSFX())
            {
                Enabled = false;
                return;
            }
            Show();
            return;
        }
        if (_shown && (GameController.GetGameState() != GameController.GameState.MENU || UIPopupManager.FindOpen<UISettings>() != null)) Hide();
    }

    /// <summary>Whether the hint is on the screen now.</summary>
    public bool IsShown => _shown;

    private void Show()
    {
        _shown = true;
        hint?.SetActive(true);
        if (hand != null) Engine.Tweens.Move(hand, hand.Position + new Vector3(0f, bobHeight, 0f), bobTime).SetEase(Ease.InOutSine).SetLoopPingPong();
    }

    private void Hide()
    {
        _shown = false;
        if (hand != null) Engine.Tweens.Cancel(hand);
        hint?.SetActive(false);
        Enabled = false;
    }
}
