using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tweening;
using Crossblade.Platform.UI;

namespace Crossblade.Game.UI;

/// <summary>
/// The small panel that floats over an enemy's head: the opponent's name and flag, one heart per
/// hit point and a pulsing pointer. It is shown only for the enemy the player is facing and fades
/// for the others; each hit darkens the highest lit heart with a pop, and the panel fades away when
/// the last one goes dark. The indicator system keeps it over the enemy; this component owns what it shows.
/// </summary>
public sealed class UIEnemyStatusHUD : Component
{
    private const float FadeTime = 0.3f;
    private const float PulseTime = 0.5f;
    private const float HeartDarkenTime = 0.3f;
    private const float HeartPopTime = 0.09f;
    private static readonly Vector3 HeartPopScale = new(1.7f, 1.7f, 1f);
    private static readonly Vector3 PointerPulseScale = new(1.3f, 1.2f, 1f);

    // ---- authored
    public UIGroup? canvasGroup;
    public UIText? nameText;
    public UIImage? pointerIcon;
    public UIImage? flagIcon;
    public List<UIImage> heartIcons = new();

    // ---- runtime
    public List<UIImage> enabledHeartIcons = new(3);
    public bool isActive;
    public int hpMax;
    public int hp;
    public GameController.NPC npc;

    private Action<float>? _setAlpha;
    private int _pointerPulse = -1;
    private Vector3 _pointerRestScale = Vector3.One;

    protected override void OnCreate()
    {
        _setAlpha = a => { if (canvasGroup != null) canvasGroup.Alpha = a; };
        if (pointerIcon != null) _pointerRestScale = pointerIcon.Node.LocalScale;
    }

    /// <summary>Shows a new life: its name, flag and hearts, all lit, with the panel hidden at once.</summary>
    public void Init(int _hpMax, GameController.NPC _npc)
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        npc = _npc;
        isActive = false;
        hpMax = _hpMax;
        hp = _hpMax;
        enabledHeartIcons.Clear();
        if (nameText != null) nameText.Text = npc.name ?? "";
        if (flagIcon != null)
        {
            flagIcon.Picture = npc.flagIcon;
            // A country without a flag shows no flag, rather than an empty box.
            flagIcon.Node.SetActive(npc.flagIcon != null);
        }
        for (int i = 0; i < heartIcons.Count; i++)
        {
            var heart = heartIcons[i];
            bool used = i < hpMax;
            heart.Node.SetActive(used);
            if (used) enabledHeartIcons.Add(heart);
            heart.Color = Color.White;
        }
    }

    /// <summary>Fades the panel in and starts the pointer's pulse; does nothing while already shown.</summary>
    public void Show()
    {
        if (isActive) return;
        isActive = true;
        Fade(1f);
        if (pointerIcon != null)
        {
            // One pulse at a time: a new one replaces the last, so the rhythm stays even. It swells
            // from the rest size, not from wherever the last one left off: started from near its
            // peak it would only quiver there and never come back down.
            Engine.Tweens.Cancel(_pointerPulse);
            pointerIcon.Node.LocalScale = _pointerRestScale;
            _pointerPulse = Engine.Tweens.ScaleLocal(pointerIcon.Node, PointerPulseScale, PulseTime).SetEase(Ease.InBounce).SetLoopPingPong().Id;
        }
    }

    /// <summary>Fades the panel out; does nothing while already hidden.</summary>
    public void Hide()
    {
        if (!isActive) return;
        isActive = false;
        Fade(0f);
    }

    /// <summary>Darkens the heart lost to a hit, and hides the panel with the last.</summary>
    public void TakeDamage(int damage)
    {
        hp -= damage;
        if (hp < 0)
        {
            Hide();
            return;
        }
        if (hp < enabledHeartIcons.Count)
        {
            var heart = enabledHeartIcons[hp];
            HeartShade.Darken(heart, HeartDarkenTime);
            // The lost heart swells and settles back as it goes dark, so the loss catches the eye
            // even as the panel fades with the last one.
            Engine.Tweens.ScaleLocal(heart.Node, HeartPopScale, HeartPopTime).SetEase(Ease.OutQuad).SetLoopPingPong(1);
        }
        if (hp <= 0) Hide();
    }

    private void Fade(float to)
    {
        if (canvasGroup == null) return;
        var panel = canvasGroup.Node;
        Engine.Tweens.Cancel(panel);
        Engine.Tweens.Value(panel, canvasGroup.Alpha, to, FadeTime, _setAlpha!);
    }
}
