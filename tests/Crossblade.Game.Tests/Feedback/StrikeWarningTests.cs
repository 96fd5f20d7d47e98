using Crossblade.Game.Feedback;
using Crossblade.Game.Hosting;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;

namespace Crossblade.Game.Tests.Feedback;

/// <summary>Every enemy strike is announced: its blade glows, and its path shows once it has begun, through whole autoplayed levels.</summary>
public class StrikeWarningTests
{
    // The warning has to have stood for this long, without a break, when a strike lands.
    private const int WarnedFrames = 18;

    // Runs with several strikes, among them enemies that strike the moment the player turns to them
    // (seed 2, levels 9 and 10) and a strike met in its very first frame (seed 2, level 10).
    [Theory]
    [InlineData(1, 9)]
    [InlineData(2, 9)]
    [InlineData(2, 10)]
    [InlineData(3, 7)]
    [InlineData(4, 7)]
    public void Every_strike_that_lands_was_warned_of_for_the_last_three_tenths_of_a_second(int seed, int level)
    {
        using var game = new TestGame(seed: seed, level: level);
        var player = AutoPlayer.For(game.Session);
        var warnedSince = new Dictionary<SwordController, int>();
        var pathSince = new Dictionary<SwordController, int>();
        var strikingSince = new Dictionary<SwordController, int>();
        var landed = new List<string>();
        int frame = 0, strikes = 0;
        void Landed(SwordController enemySword, string how)
        {
            strikes++;
            int since = warnedSince.TryGetValue(enemySword, out int f) ? f : frame + 1;
            // Where a strike goes is known once it has begun, so its path shows from then on: one met in
            // its first frame shows it for that frame only, one whose sword already sat at the start pose
            // swings from its first frame, and a longer one shows it for the last three tenths at least.
            int pathFrames = pathSince.TryGetValue(enemySword, out int p) ? frame - p : -1;
            int strikeFrames = strikingSince.TryGetValue(enemySword, out int s) ? frame - s : -1;
            bool pathMissing = strikeFrames >= 0 && (pathFrames < 0 || pathFrames < Math.Min(strikeFrames, WarnedFrames));
            if (frame - since < WarnedFrames || pathMissing)
                landed.Add($"frame {frame}: a {how} warned for {frame - since} frames, its path for {pathFrames}");
        }
        // A touch of a blade at rest hurts too, but only a strike is announced.
        Action<DuelHit> onHit = h => { if (h.OnPlayer && h.Attacker.isAttacking) Landed(h.Attacker, "hit"); };
        Action<DuelParry> onParry = p => { var e = p.PlayerRecoils ? p.Other : p.Recoiling; if (!e.isSwordOwnerPlayer && !p.PlayerRecoils) Landed(e, "parried strike"); };
        DuelEvents.Hit += onHit;
        DuelEvents.Parried += onParry;
        try
        {
            for (; frame < 60 * 300 && game.Session.Outcome == RunOutcome.Running; frame++)
            {
                player.BeforeStep(game.Session);
                game.Step();
                var telegraphs = game.Engine.Scene.FindFirst<DuelFeedback>()!.Telegraphs;
                var wave = game.Controller.GetCurrentWave();
                if (wave == null) continue;
                foreach (var enemy in wave.activeEnemies)
                {
                    var sword = enemy.swordController!;
                    if (!telegraphs.IsWarning(sword)) warnedSince.Remove(sword);
                    else warnedSince.TryAdd(sword, frame);
                    if (sword.isAttacking) strikingSince.TryAdd(sword, frame);
                    else strikingSince.Remove(sword);
                    if (telegraphs.PathOf(sword) != null) pathSince.TryAdd(sword, frame);
                    else pathSince.Remove(sword);
                }
            }
        }
        finally
        {
            DuelEvents.Hit -= onHit;
            DuelEvents.Parried -= onParry;
        }
        Assert.True(strikes > 0, "no strike landed: the run shows nothing");
        Assert.True(landed.Count == 0, $"{landed.Count} of {strikes} strikes came unannounced:\n" + string.Join("\n", landed));
    }
}
