using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Player;
using Crossblade.Game.Sword;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Storage;
using D = Crossblade.Game.Combatants.EnemyCharacter.UnitDifficulty;

namespace Crossblade.Game.Tests.Fixtures;

/// <summary>
/// The player in play and one enemy 2.2 m in front of them, and a way to make a sword touch a body
/// or a blade as the physics reports it. Without a body model the enemy cannot be cut and goes back
/// to its pool whole; with one (an index into the game's models) it has a body to cut.
/// </summary>
public sealed class Bout : IDisposable
{
    public Bout(D difficulty, int enemyHearts = 2, int? bodyModel = null, IPreferenceStore? prefs = null)
    {
        Game = new TestGame(prefs: prefs);
        Game.Step(3);
        Game.Tap();
        Player = Game.Controller.playerCharacter!;
        PlayerSword = Player.swordController!;
        Spawn(difficulty, enemyHearts, bodyModel);
        PlayerBody = Player.Node.GetComponent<CharacterMover>()!;
    }

    public TestGame Game { get; }
    public PlayerCharacter Player { get; }
    public SwordController PlayerSword { get; }
    public EnemyCharacter Enemy { get; private set; } = null!;
    public SwordController EnemySword { get; private set; } = null!;
    public Collider EnemyBody { get; private set; } = null!;
    public Collider PlayerBody { get; }

    /// <summary>A new enemy in front of the player, in place of the last one.</summary>
    public void Spawn(D difficulty, int hearts, int? bodyModel = null)
    {
        var template = EnemyTemplate.Create(Game.Session.Content.Tuning, new EnemyTemplate.Parts());
        var node = Game.Engine.Scene.Instantiate(template, Player.Node.Position + new Vector3(0, 0, 2.2f), Quaternion.Identity);
        Enemy = node.GetComponent<EnemyCharacter>()!;
        Enemy.Init(bodyModel is int model ? Game.Controller.enemyModels[model] : null, 0);
        Enemy.difficulty = difficulty;
        Enemy.maxHP = Enemy.HP = hearts;
        EnemySword = Enemy.swordController!;
        EnemyBody = (Collider)Enemy.characterCollider!;
    }

    /// <summary>The sword begins touching the collider, at the collider's node.</summary>
    public void Touch(SwordController sword, Collider other) => Touch(sword, other, other.Node.Position);

    public void Touch(SwordController sword, Collider other, Vector3 point) =>
        sword.OnContactBegin(new ContactReport(sword.swordCollider!, other, point, Vector3.UnitY));

    /// <summary>The enemy's blade, mid-strike, meets the player's sword: a parry.</summary>
    public void Parry()
    {
        Enemy.isAttacking = true;
        EnemySword.StartEnemyAttack();
        Touch(EnemySword, PlayerSword.swordCollider!);
    }

    public void Dispose() => Game.Dispose();
}
