using Crossblade.Game.Art;
using Crossblade.Game.Combatants;
using Crossblade.Game.Sword;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// Warns of enemy strikes. The blade of an engaged enemy whose next strike is less than
/// <see cref="FeedbackLooks.StrikeWarningLead"/> seconds away (or overdue: it strikes as soon as it is
/// the player's target) starts to glow red; once the strike begins the glow deepens and the band the blade will sweep, from the strike's
/// start pose to its target pose, lies in the air with an arrowhead where the tip ends, until the
/// strike is over (landed, parried or done). The glow never blinks, so it is no flash.
/// </summary>
internal sealed class StrikeTelegraphs
{
    private struct Warning
    {
        public SwordController? Sword;
        public MeshRenderer? Blade;
        public MeshRenderer Path;
        public double StrikeStart;
        public bool Striking;
        public bool Seen;
    }

    private readonly Warning[] _warnings;
    private readonly RendererFlashes _flashes;

    public StrikeTelegraphs(Node parent, int count, RendererFlashes flashes)
    {
        var scene = parent.Scene ?? throw new InvalidOperationException("The warnings' parent must be in a scene.");
        _flashes = flashes;
        _warnings = new Warning[Math.Max(1, count)];
        for (int i = 0; i < _warnings.Length; i++)
        {
            var mesh = new Mesh("StrikePath");
            StrikeArcMesh.Prepare(mesh);
            var path = scene.CreateNode("StrikePath", parent).AddComponent(new MeshRenderer
            {
                Mesh = mesh,
                // Mixed, not added: a warning has to read as red on the pale road too.
                Material = new Material("StrikePath", Color.White) { Unlit = true, DoubleSided = true },
                CastsShadow = false,
                Visible = false,
            });
            _warnings[i] = new Warning { Path = path };
        }
    }

    /// <summary>The strike path shown for <paramref name="sword"/>, or none.</summary>
    public MeshRenderer? PathOf(SwordController sword)
    {
        int i = IndexOf(sword);
        return i >= 0 && _warnings[i].Striking ? _warnings[i].Path : null;
    }

    /// <summary>Whether <paramref name="sword"/>'s blade glows with a warning now.</summary>
    public bool IsWarning(SwordController sword) => IndexOf(sword) >= 0;

    /// <summary>Looks at the enemies of the current wave at game time <paramref name="now"/> and shows what is coming.</summary>
    public void Advance(double now, IReadOnlyList<EnemyCharacter>? enemies)
    {
        for (int i = 0; i < _warnings.Length; i++) _warnings[i].Seen = false;
        if (enemies != null)
            for (int e = 0; e < enemies.Count; e++) Look(enemies[e], now);
        for (int i = 0; i < _warnings.Length; i++)
        {
            ref var w = ref _warnings[i];
            if (w.Sword == null || w.Seen) continue;
            if (w.Blade.IsPresent() && !_flashes.IsFlashing(w.Blade)) w.Blade!.Overlay = Color.Clear;
            if (w.Path.IsPresent()) w.Path.Visible = false;
            w.Sword = null;
            w.Blade = null;
            w.Striking = false;
        }
    }

    private void Look(EnemyCharacter enemy, double now)
    {
        if (!enemy.IsPresent() || enemy.IsDead()) return;
        var sword = enemy.swordController.OrNull();
        if (sword == null || sword.isDestroyed) return;
        var strike = sword.enemyAttackTarget;
        bool striking = sword.isAttacking && strike != null && strike.IsAlive && strike.ChildCount >= 2;
        // An engaged enemy whose strike is due strikes the moment the player turns to it, so it
        // glows whether it is the player's target yet or not.
        float untilStrike = enemy.nextAttackTime - (float)now;
        bool due = enemy.isEngaged && untilStrike <= FeedbackLooks.StrikeWarningLead;
        if (!striking && !due) return;

        int i = IndexOf(sword);
        if (i < 0) i = Claim(sword, striking);
        if (i < 0) return;
        ref var w = ref _warnings[i];
        w.Seen = true;
        if (striking && !w.Striking) w.StrikeStart = now;
        w.Striking = striking;

        float glow;
        if (striking)
        {
            float rise = MathF.Min(1f, (float)(now - w.StrikeStart) / FeedbackLooks.StrikePathRise);
            glow = FeedbackLooks.StrikeBladeWarning + (FeedbackLooks.StrikeBladeSwing - FeedbackLooks.StrikeBladeWarning) * rise;
            var from = strike!.GetChild(0);
            var to = strike.GetChild(1);
            StrikeArcMesh.Write(w.Path.Mesh!, from.Position, from.Rotation, to.Position, to.Rotation, PathInner, PathOuter,
                FeedbackLooks.StrikePath.WithAlpha(FeedbackLooks.StrikePathAlpha * rise));
            w.Path.Visible = true;
        }
        else
        {
            glow = FeedbackLooks.StrikeBladeWarning * Math.Clamp(1f - untilStrike / FeedbackLooks.StrikeWarningLead, 0f, 1f);
            w.Path.Visible = false;
        }
        if (w.Blade.IsPresent() && !_flashes.IsFlashing(w.Blade)) w.Blade!.Overlay = FeedbackLooks.StrikeBlade.WithAlpha(glow);
    }

    // The band covers the outer part of the blade, out to just past its tip: the part that reaches.
    private const float PathInner = 0.5f;
    private const float PathOuter = Content.SwordTemplates.BladeLength + 0.05f;

    private int IndexOf(SwordController sword)
    {
        for (int i = 0; i < _warnings.Length; i++)
            if (ReferenceEquals(_warnings[i].Sword, sword)) return i;
        return -1;
    }

    // A free slot, or for a strike under way, one that only glows: a strike always shows its path.
    private int Claim(SwordController sword, bool striking)
    {
        int taken = -1;
        for (int i = 0; i < _warnings.Length; i++)
        {
            if (_warnings[i].Sword == null) { taken = i; break; }
            if (striking && taken < 0 && !_warnings[i].Striking) taken = i;
        }
        if (taken < 0) return -1;
        ref var w = ref _warnings[taken];
        if (w.Sword != null && w.Blade.IsPresent() && !_flashes.IsFlashing(w.Blade)) w.Blade!.Overlay = Color.Clear;
        w.Sword = sword;
        w.Blade = sword.Node.GetComponentInChildren<MeshRenderer>();
        w.Striking = false;
        w.Seen = false;
        return taken;
    }
}
