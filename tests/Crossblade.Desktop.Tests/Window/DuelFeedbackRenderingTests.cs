using System.Numerics;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Desktop.Window;
using Crossblade.Game.Combatants;
using Crossblade.Game.Hosting;
using Crossblade.Game.Player;
using Crossblade.Platform.Input;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Storage;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>
/// The duel's feedback in the real window, in pixels: a game in play with an enemy standing in
/// front of the player, touched by the real referee, drawn at a fixed step.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DuelFeedbackRenderingTests : IClassFixture<WindowFixture>
{
    private const float Dt = 1f / 60f;

    private readonly WindowFixture _window;

    public DuelFeedbackRenderingTests(WindowFixture window) => _window = window;

    [Fact]
    public void A_hit_turns_the_enemys_body_white_for_a_few_frames()
    {
        var (before, flash, after, box) = _window.OnWindow(host =>
        {
            using var duel = new Duel(host);
            var body = duel.Enemy.characterCollider!.Node;
            // The body from its knees to its shoulders, as the camera sees it.
            var region = duel.ScreenBox(body.Position - new Vector3(0f, 0.55f, 0f), body.Position + new Vector3(0f, 0.35f, 0f), 0.12f);
            var first = _window.Capture(host, "flash-before");
            duel.Player.swordController!.OnContactBegin(new ContactReport(duel.Player.swordController.swordCollider!, (Collider)duel.Enemy.characterCollider, body.Position, Vector3.UnitY));
            duel.Run(1);
            var lit = _window.Capture(host, "flash");
            duel.Run(8);
            return (first, lit, _window.Capture(host, "flash-after"), region);
        });
        double whiteBefore = WhiteShare(before, box), whiteFlash = WhiteShare(flash, box), whiteAfter = WhiteShare(after, box);
        Assert.True(whiteFlash > 0.35, $"the body should flash white: {whiteFlash:P0} of its box is white");
        Assert.True(whiteBefore < 0.1 && whiteAfter < 0.1, $"the white should only be the flash: {whiteBefore:P0} before, {whiteAfter:P0} after");
    }

    [Fact]
    public void A_hit_on_the_player_reddens_the_edges_of_the_screen_and_the_red_fades()
    {
        var (before, hit, faded) = _window.OnWindow(host =>
        {
            using var duel = new Duel(host);
            var first = _window.Capture(host, "vignette-before");
            var enemySword = duel.Enemy.swordController!;
            enemySword.OnContactBegin(new ContactReport(enemySword.swordCollider!, duel.Player.Node.GetComponent<CharacterMover>()!, duel.Player.Node.Position + Vector3.UnitY, Vector3.UnitY));
            duel.Run(3);
            var red = _window.Capture(host, "vignette");
            duel.Run(60);
            return (first, red, _window.Capture(host, "vignette-faded"));
        });
        // The corners of the picture, away from the interface at the top.
        var corners = new[] { new Vector2(12f, 12f), new Vector2(before.Width - 13f, 12f) };
        foreach (var c in corners)
        {
            var was = before.MeanAround(c.X, c.Y, 6);
            var red = hit.MeanAround(c.X, c.Y, 6);
            var back = faded.MeanAround(c.X, c.Y, 6);
            Assert.True(red.R - Math.Max(red.G, red.B) > was.R - Math.Max(was.G, was.B) + 60, $"the corner at {c} should turn red: {was} -> {red}");
            Assert.True(Math.Abs(back.R - was.R) + Math.Abs(back.G - was.G) + Math.Abs(back.B - was.B) < 30, $"the red should fade: {was} -> {back}");
        }
        // The middle of the screen keeps its colours.
        var middle = new Vector2(before.Width / 2f, before.Height / 2f);
        var m0 = before.MeanAround(middle.X, middle.Y, 6);
        var m1 = hit.MeanAround(middle.X, middle.Y, 6);
        Assert.True(Math.Abs(m1.R - m0.R) + Math.Abs(m1.G - m0.G) + Math.Abs(m1.B - m0.B) < 40, $"the middle should stay as it was: {m0} -> {m1}");
    }

    /// <summary>The share of the box's pixels that are near white.</summary>
    private static double WhiteShare(FramePixels frame, (int X0, int Y0, int X1, int Y1) box)
    {
        int white = 0, total = 0;
        for (int y = box.Y0; y <= box.Y1; y++)
            for (int x = box.X0; x <= box.X1; x++)
            {
                var (r, g, b) = frame.AtGamePoint(x, y);
                total++;
                if (r > 225 && g > 225 && b > 225) white++;
            }
        return total == 0 ? 0 : white / (double)total;
    }

    /// <summary>A game in play, with an enemy of the game's own template standing still a short way in front of the player.</summary>
    private sealed class Duel : IDisposable
    {
        private readonly WindowHost _host;

        public Duel(WindowHost host)
        {
            _host = host;
            Session = new GameSession(new GameSessionOptions
            {
                DataDirectory = Path.Combine(AppContext.BaseDirectory, "data"),
                Preferences = new MemoryPreferenceStore(),
                Seed = 5,
            });
            var controller = Session.Controller!;
            controller.enemyModels.Clear();
            host.Engine = Session.Engine;
            host.PointerInputEnabled = false;
            Run(20);
            var centre = new Vector2(Session.Engine.Screen.Width / 2f, Session.Engine.Screen.Height / 3f);
            Session.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Down, centre));
            Run(2);
            Session.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Up, centre));
            Run(10);
            Player = controller.playerCharacter!;
            // Only the touches the test makes: the blades' bodies are off, and the player stands.
            Player.swordController!.swordCollider!.Enabled = false;
            Player.isActivated = false;
            if (Player.navMeshAgent != null) Player.navMeshAgent.IsStopped = true;
            Run(30);
            Camera = CameraBrain.For(Session.Engine).FindMain(Session.Engine)!;
            var ahead = Player.Node.Forward;
            ahead.Y = 0f;
            var at = Player.Node.Position + Vector3.Normalize(ahead) * 2.5f;
            var node = Session.Engine.Scene.Instantiate(controller.enemyPrefab!, at, Quaternion.Identity);
            Enemy = node.GetComponent<EnemyCharacter>()!;
            Enemy.Init(Session.Content.EnemyModels[3], 0);
            Enemy.isActivated = false;
            Enemy.maxHP = Enemy.HP = 5;
            Enemy.swordController!.swordCollider!.Enabled = false;
            node.Rotation = Crossblade.Platform.Maths.MathX.LookRotation(-ahead, Vector3.UnitY);
            // Long enough for the enemy's arrival puff to have cleared.
            Run(70);
        }

        public GameSession Session { get; }

        public PlayerCharacter Player { get; }

        public EnemyCharacter Enemy { get; }

        public Camera Camera { get; }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                _host.BeginFrame();
                Session.Step(Dt);
                _host.Draw();
            }
        }

        /// <summary>The screen box (game points, y up) round the segment from <paramref name="low"/> to <paramref name="high"/>, <paramref name="halfWidth"/> metres either side.</summary>
        public (int, int, int, int) ScreenBox(Vector3 low, Vector3 high, float halfWidth)
        {
            var screen = Session.Engine.Screen;
            var right = Camera.Node.Right * halfWidth;
            var a = CameraProjection.WorldToScreenPoint(Camera, screen, low - right);
            var b = CameraProjection.WorldToScreenPoint(Camera, screen, high + right);
            return ((int)MathF.Min(a.X, b.X), (int)MathF.Min(a.Y, b.Y), (int)MathF.Max(a.X, b.X), (int)MathF.Max(a.Y, b.Y));
        }

        public void Dispose() => Session.Dispose();
    }
}
