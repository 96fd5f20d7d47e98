using Crossblade.Game.Flow;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.UI;

/// <summary>
/// The panel over an enemy: its name, flag and hearts. This first version keeps the values it is
/// given; the drawn panel comes with the interface.
/// </summary>
public sealed class UIEnemyStatusHUD : Component
{
    public int maxHP;
    public int hp;
    public GameController.NPC npc;
    public bool isShown;

    public void Init(int maxHp, GameController.NPC identity)
    {
        maxHP = maxHp;
        hp = maxHp;
        npc = identity;
    }

    public void TakeDamage(int damage) => hp -= damage;

    public void Show() => isShown = true;

    public void Hide() => isShown = false;
}
