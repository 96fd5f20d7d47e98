using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Player;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using D = Crossblade.Game.Combatants.EnemyCharacter.UnitDifficulty;

namespace Crossblade.Game.Tests.Sword;

/// <summary>The referee: what a sword's touch does, row by row.</summary>
public class SwordContactTests
{
    [Fact]
    public void The_players_sword_takes_one_heart_per_touch_and_starts_the_cut_on_the_last()
    {
        using var b = new Bout(D.HARD, enemyHearts: 2);
        b.PlayerSword.damage = 5;
        b.Touch(b.PlayerSword, b.EnemyBody);
        Assert.Equal(1, b.Enemy.HP);
        Assert.True(b.Enemy.IsAlive && b.Enemy.Node.ActiveInHierarchy);
        b.Touch(b.PlayerSword, b.EnemyBody);
        Assert.Equal(0, b.Enemy.HP);
        Assert.True(b.Enemy.isDead);
        Assert.False(b.Enemy.characterCollider!.Enabled);
        b.Touch(b.PlayerSword, b.EnemyBody);                      // a dead enemy is not hit again
        Assert.Equal(0, b.Enemy.HP);
        b.Game.Step(2);
        Assert.False(b.Enemy.Node.IsAlive && b.Enemy.Node.ActiveInHierarchy); // returned: with no cutter it goes back at once
    }

    [Fact]
    public void A_blade_that_comes_into_an_enemy_takes_one_heart_however_many_of_its_shapes_it_meets()
    {
        // The enemy's walking capsule stands where its body is; only the body is what a blade hits.
        using var b = new Bout(D.HARD, enemyHearts: 2);
        var colliders = new List<Collider>();
        b.Enemy.Node.GetComponentsInChildren(colliders);
        Assert.Single(colliders, c => c.Node.Layer == "Enemy" && c.Node.Tag == "Character");

        // Through the real physics: the enemy stepped onto the player's resting blade, both of its
        // capsules round the blade at once.
        b.Game.Step();
        var blade = b.PlayerSword.swordCollider!.Node.Position;
        b.Enemy.Node.Position = blade - new Vector3(0f, 0.9f, 0f);
        b.Game.Step(3);
        Assert.Equal(1, b.Enemy.HP);
    }

    [Theory]
    [InlineData(D.EASY, 0.5f, false, false)]     // an easy enemy never parries
    [InlineData(D.HARD, 0.1f, false, false)]     // exactly a tenth: no
    [InlineData(D.HARD, 0.1001f, false, true)]   // above it: parried
    [InlineData(D.VERY_HARD, 0.3f, false, true)]
    [InlineData(D.HARD, 0.5f, true, false)]      // an auto-defending sword is never parried
    public void The_players_swing_is_parried_only_by_a_hard_blade_and_only_when_fast(D difficulty, float move, bool defending, bool parried)
    {
        using var b = new Bout(difficulty);
        b.PlayerSword.velocity = new Vector3(move, 0, 0);
        b.PlayerSword.isDefending = defending;
        b.Touch(b.PlayerSword, b.EnemySword.swordCollider!);
        Assert.Equal(parried, b.PlayerSword.isConfused);
        if (parried) Assert.Contains(b.PlayerSword.follow, b.PlayerSword.attackMissPositions);
    }

    [Fact]
    public void A_confused_or_dead_sword_ignores_every_touch()
    {
        using var b = new Bout(D.HARD);
        b.PlayerSword.isConfused = true;
        b.Touch(b.PlayerSword, b.EnemyBody);
        Assert.Equal(2, b.Enemy.HP);
        b.PlayerSword.isConfused = false;
        b.PlayerSword.isDestroyed = true;
        b.Touch(b.PlayerSword, b.EnemyBody);
        Assert.Equal(2, b.Enemy.HP);
        b.EnemySword.isConfused = true;
        b.Touch(b.EnemySword, b.PlayerBody);
        Assert.Equal(b.Player.maxHP, b.Player.HP);
    }

    [Fact]
    public void An_enemy_blade_hurts_the_player_on_any_touch_and_ends_its_strike()
    {
        using var b = new Bout(D.HARD);
        b.Touch(b.EnemySword, b.PlayerBody);                       // not even striking
        Assert.Equal(b.Player.maxHP - 1, b.Player.HP);
        b.Enemy.isAttacking = true;
        b.EnemySword.StartEnemyAttack();
        b.Touch(b.EnemySword, b.PlayerBody);
        Assert.Equal(b.Player.maxHP - 2, b.Player.HP);
        Assert.False(b.EnemySword.isAttacking);
        Assert.False(b.Enemy.isAttacking);
    }

    [Fact]
    public void Meeting_the_players_sword_breaks_a_strike_and_nothing_else()
    {
        using var b = new Bout(D.HARD);
        var guard = b.EnemySword.follow;
        b.Touch(b.EnemySword, b.PlayerSword.swordCollider!);       // not striking: nothing changes
        Assert.False(b.EnemySword.isConfused);
        Assert.Same(guard, b.EnemySword.follow);

        b.Enemy.isAttacking = true;
        b.EnemySword.StartEnemyAttack();
        var strike = b.EnemySword.enemyAttackTarget!;
        b.PlayerSword.isDefending = true;                           // a defending sword parries all the same
        b.Touch(b.EnemySword, b.PlayerSword.swordCollider!);
        Assert.True(b.EnemySword.isConfused);
        Assert.False(b.EnemySword.isAttacking);
        Assert.Same(strike.GetChild(0), b.EnemySword.follow);       // it recoils to the start of its swing
        Assert.Equal(Platform.Haptics.HapticPreset.RigidImpact, b.Game.Engine.Haptics.LastPlayed);

        b.Game.StepSeconds(b.EnemySword.attackMissConfuseTime + 0.1f);
        Assert.False(b.EnemySword.isConfused);
    }

    public enum Swing
    {
        Across,
        AtRest,
        AlongTheBlade,
        Drifting,
    }

    [Theory]
    [InlineData(Swing.Across, false)]        // the swing's own plane
    [InlineData(Swing.AtRest, true)]         // no swing: no plane of its own
    [InlineData(Swing.AlongTheBlade, true)]  // a thrust along the line to the grip: none either
    [InlineData(Swing.Drifting, true)]       // a blade settling by a hair: too little to give a plane
    public void A_killed_enemy_is_always_cut_in_two(Swing swing, bool alongTheBlade)
    {
        using var b = new Bout(D.EASY, enemyHearts: 1, bodyModel: 0);
        var sword = b.PlayerSword;
        sword.Enabled = false;                           // its swing stays what it was at the touch
        var point = b.EnemyBody.Node.Position;
        sword.velocity = swing switch
        {
            Swing.Across => new Vector3(0.3f, 0f, 0f),
            Swing.AlongTheBlade => Vector3.Normalize(sword.Node.Position - point) * 0.2f,
            Swing.Drifting => new Vector3(2e-6f, 1e-6f, 0f),
            _ => Vector3.Zero,
        };
        DuelCut? cut = null;
        void Seen(DuelCut c) => cut = c;
        DuelEvents.Cut += Seen;
        try
        {
            b.Touch(sword, b.EnemyBody, point);
            b.Game.Step();
        }
        finally
        {
            DuelEvents.Cut -= Seen;
        }
        Assert.NotNull(cut);
        Assert.Equal(2, cut!.Value.Pieces.Count);
        Assert.All(cut.Value.Pieces, p => Assert.True(p.IsAlive && p.GetComponent<RigidBody>() != null));
        Assert.False(b.Enemy.Node.ActiveInHierarchy);    // the whole body went back to its pool
        var expected = alongTheBlade ? sword.Node.Up : SwordController.SwingPlane(point, sword.velocity * sword.impactMultiplier, sword.Node.Position).Normal;
        Assert.True(MathF.Abs(Vector3.Dot(expected, cut.Value.Plane.Normal)) > 0.999f, $"cut along {cut.Value.Plane.Normal}, expected {expected}");
        Assert.Equal(0f, Vector3.Dot(cut.Value.Plane.Normal, point) + cut.Value.Plane.D, 3);
    }

    [Fact]
    public void Past_the_cap_on_live_pieces_the_oldest_go_first()
    {
        using var b = new Bout(D.EASY, enemyHearts: 1, bodyModel: 0);
        Assert.Equal(24, CutPieces.instance!.cap);         // as shipped
        CutPieces.instance.cap = 4;
        b.PlayerSword.Enabled = false;
        b.PlayerSword.velocity = new Vector3(0.3f, 0f, 0f);
        var made = new List<Platform.Scene.Node>();
        void Seen(DuelCut c) => made.AddRange(c.Pieces);
        DuelEvents.Cut += Seen;
        try
        {
            for (int kill = 0; kill < 3; kill++)
            {
                if (kill > 0) b.Spawn(D.EASY, 1, bodyModel: 0);
                b.Touch(b.PlayerSword, b.EnemyBody);
                b.Game.Step(2);
            }
        }
        finally
        {
            DuelEvents.Cut -= Seen;
        }
        Assert.Equal(6, made.Count);
        Assert.Equal(new[] { false, false, true, true, true, true }, made.Select(p => p.IsAlive).ToArray());
        Assert.Equal(4, CutPieces.instance.LiveCount);
        // The rest still go after their four seconds of game time (the kills' stops and slow motion took some real time more).
        b.Game.StepSeconds(4.6f);
        Assert.Equal(0, CutPieces.instance.LiveCount);
    }

    [Fact]
    public void A_piece_casts_its_shadow_while_it_flies_and_none_once_it_lies()
    {
        using var b = new Bout(D.EASY, enemyHearts: 1, bodyModel: 0);
        b.PlayerSword.Enabled = false;
        b.PlayerSword.velocity = new Vector3(0.3f, 0f, 0f);
        var made = new List<Platform.Scene.Node>();
        void Seen(DuelCut c) => made.AddRange(c.Pieces);
        DuelEvents.Cut += Seen;
        try
        {
            b.Touch(b.PlayerSword, b.EnemyBody);
            b.Game.Step(2);
        }
        finally
        {
            DuelEvents.Cut -= Seen;
        }
        List<MeshRenderer> Renderers()
        {
            var list = new List<MeshRenderer>();
            foreach (var piece in made) piece.GetComponentsInChildren(list);
            return list;
        }
        // The pieces' bodies cast (the glow along a cut face never does).
        var casting = Renderers().Where(r => r.CastsShadow).ToList();
        Assert.Equal(made.Count, casting.Select(r => r.Node).Distinct().Count());
        b.Game.StepSeconds(CutPieces.instance!.shadowSeconds + 0.6f);
        Assert.All(made, p => Assert.True(p.IsAlive, "the pieces still lie there"));
        Assert.All(Renderers(), r => Assert.False(r.CastsShadow, "a piece lying still casts none"));
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(1.0001f, 15f)]
    public void A_shard_of_mass_one_is_thrown_gently_any_other_hard(float mass, float factor)
    {
        using var b = new Bout(D.HARD);
        var piece = b.Game.Engine.Scene.CreateNode("Piece");
        var body = piece.AddComponent(new RigidBody { Mode = BodyMode.Dynamic, Mass = mass, UseGravity = false });
        piece.AddComponent(new BoxCollider { Size = new Vector3(0.2f) });
        var pelvis = b.Game.Engine.Scene.CreateNode("pelvis", piece);
        pelvis.LocalPosition = new Vector3(0.1f, -0.2f, 0.3f);
        var level = b.Game.Engine.Scene.CreateNode("pelvis-free", piece);
        b.Game.Step();
        b.PlayerSword.ApplyForceToShard(piece);
        Assert.Equal(new Vector3(0.1f, 1f, 0.3f), pelvis.LocalPosition);
        // The impulse is mass × k × (rx, 1, rz): the upward speed it gives is exactly k.
        Assert.Equal(factor, body.Velocity.Y, 2);
        Assert.InRange(MathF.Abs(body.Velocity.X), 0f, factor + 1e-3f);
        _ = level;
    }
}
