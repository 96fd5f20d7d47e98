/*
 * Plays a seeded first level with the built-in player until a blade cuts an enemy, then checks how
 * that cut looks and fades. A handler on the process-wide duel events records the streak, the
 * pieces and their starting glow while the cut is being raised, since these change with game time.
 * The assertions then compare that record with the cut's plane and contact point, and with the
 * same objects after two further stretches of game time. The order matters: each stretch carries
 * on from the one before.
 */
using System.Numerics;
using Crossblade.Game.Art;
using Crossblade.Game.Feedback;
using Crossblade.Game.Hosting;
using Crossblade.Game.Sword;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Feedback;

/// <summary>What a cut shows: a streak along it, the pieces flashing on, their cut faces white-hot and cooling.</summary>
public class CutFeedbackTests
{
    [Fact]
    public void A_cut_leaves_a_streak_along_its_plane_and_cut_faces_that_glow_at_the_rim_and_cool()
    {
        using var game = new TestGame(seed: 1, level: 1);
        var player = AutoPlayer.For(game.Session);
        DuelCut? cut = null;
        MeshRenderer? streak = null;
        // Emission and overlay are kept as they were at the cut, while the material and rim are
        // kept as live objects, so later checks can set the cooled face against its starting glow.
        var atCut = new List<(Node piece, Material face, Color emission, float overlay, MeshRenderer? rim)>();
        Action<DuelCut> onCut = c =>
        {
            // The loop looks at cut only between steps, so a second cut within the same step must
            // be turned away here, or its pieces would join the first one's.
            if (cut != null || c.Pieces.Count == 0) return;
            cut = c;
            var feedback = game.Engine.Scene.FindFirst<DuelFeedback>()!;
            streak = feedback.Slashes.Latest;
            foreach (var piece in c.Pieces)
            {
                var renderer = piece.GetComponent<MeshRenderer>()!;
                // The cut face is drawn with the renderer's last material.
                var face = renderer.Materials[^1];
                atCut.Add((piece, face, face.Emission, renderer.Overlay.A, feedback.CapGlows.RimOf(piece)));
            }
        };
        DuelEvents.Cut += onCut;
        try
        {
            for (int frame = 0; frame < 60 * 60 && cut == null; frame++)
            {
                player.BeforeStep(game.Session);
                game.Step();
            }
        }
        finally
        {
            // The event outlives this game, so the handler must come off even when a step throws,
            // or it would hear later tests' cuts.
            DuelEvents.Cut -= onCut;
        }
        Assert.True(cut != null, "no enemy was cut in a minute of play");
        var plane = cut.Value.Plane;

        // The streak lies along the cut: its middle line in the plane, through the contact.
        Assert.True(streak is { Visible: true }, "no streak showed along the cut");
        // The first four vertices are the streak's middle line, in order along it, so the contact
        // is halfway between the second and third.
        var line = streak!.Mesh!.Positions.Take(4).ToList();
        Assert.All(line, p => Assert.True(MathF.Abs(Plane.DotCoordinate(plane, p)) < 1e-3f, $"{p} is off the cut's plane"));
        Assert.True(Vector3.Distance((line[1] + line[2]) / 2f, cut.Value.Point) < 1e-3f, "the streak should be centred on the contact");
        Assert.Equal(BlendMode.Additive, streak.Material!.Blend);

        Assert.Equal(2, atCut.Count);
        foreach (var (piece, face, emission, overlay, rim) in atCut)
        {
            // The pieces take up the body's white, and their cut faces start white-hot.
            Assert.True(overlay > 0.5f, $"{piece.Name} should flash on from the body, shows {overlay}");
            Assert.True(emission.R > 0.6f && emission.G > 0.5f, $"{piece.Name}'s cut face should start white-hot, glows {emission}");
            // The band round the rim lies on the cut face, on the plane.
            Assert.True(rim is { Visible: true }, $"{piece.Name} has no glowing rim");
            var world = piece.WorldMatrix;
            // Rim vertices are local to the piece, so they go through its world matrix before
            // being measured against the world-space plane.
            Assert.All(rim!.Mesh!.Positions, p => Assert.True(MathF.Abs(Plane.DotCoordinate(plane, Vector3.Transform(p, world))) < 0.02f, "the rim should lie on the cut"));
        }

        game.StepSeconds(0.5f);
        Assert.False(streak.Visible, "the streak should be gone after a few frames");
        foreach (var (piece, face, emission, _, rim) in atCut)
        {
            // Cooler: dimmer, and redder than it was.
            Assert.True(face.Emission.R < emission.R && face.Emission.G < 0.5f * emission.G, $"{piece.Name}'s face should cool, glows {face.Emission}");
            Assert.Equal(Color.Clear, piece.GetComponent<MeshRenderer>()!.Overlay);
        }
        // Half a second has already passed, so this full cooling length ends well after the glow
        // should.
        game.StepSeconds(FeedbackLooks.CapCoolLength);
        foreach (var (piece, face, _, _, rim) in atCut)
        {
            Assert.Equal(Color.Black, face.Emission);
            Assert.False(rim!.Visible);
        }
    }
}
