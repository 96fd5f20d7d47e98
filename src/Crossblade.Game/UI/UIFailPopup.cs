using Crossblade.Game.Flow;
using Crossblade.Platform.Timing;

namespace Crossblade.Game.UI;

/// <summary>
/// The popup after the player's hearts run out. This version runs the revive countdown and, when
/// it expires, starts the level again; the drawn popup and its buttons come with the interface.
/// </summary>
public sealed class UIFailPopup : UIPopup
{
    public float countdownTime = 5f;
    private Sequence? _countdown;

    /// <summary>Restarts the countdown.</summary>
    public override void Init()
    {
        base.Init();
        if (_countdown != null) Engine.Sequences.Stop(_countdown);
        _countdown = StartSequence(Countdown());
    }

    private IEnumerator<Wait> Countdown()
    {
        yield return Wait.RealSeconds(countdownTime);
        GameController.instance?.ReloadScene();
    }
}
