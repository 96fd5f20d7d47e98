/*
 * Steps a seeded game session in the shared window to a chosen state, captures it through Both
 * with the canvases shown and hidden, and measures how much of an element's laid-out rectangle
 * changed. Stepping and capturing happen inside OnWindow, and the assertions follow on what it
 * returns. Run has to come before Both, because it attaches the session's engine to the host and
 * draws the frame that Both captures first. The session comes back undisposed since Node and
 * Pixels still read its scene, and each test disposes it at its end.
 */
using System.Numerics;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Input;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Storage;
using Crossblade.Platform.UI;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>
/// The game's own interface in the real window: each frame is drawn twice, with and without the
/// interface's canvases, and an element counts as drawn where the two pictures differ. Where each
/// element is comes from the game's layout, so a drawing that disagrees with it fails.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GameInterfaceRenderingTests : IClassFixture<WindowFixture>
{
    private const float Dt = 1f / 60f;

    private readonly WindowFixture _window;

    public GameInterfaceRenderingTests(WindowFixture window) => _window = window;

    [Fact]
    public void In_the_menu_the_tutorial_hand_and_the_settings_button_are_drawn()
    {
        var (with, without, session) = _window.OnWindow(host =>
        {
            var s = Session();
            Run(host, s, 40);
            return Both(host, s, "menu");
        });
        using var _ = session;
        Assert.True(Changed(with, without, Node(session, "SettingsButton")) > 0.5, "the settings button is not drawn");
        Assert.True(Changed(with, without, Node(session, "HandIcon")) > 0.1, "the tutorial hand is not drawn");
        // The share is taken over the whole rectangle, including pixels the hint leaves uncovered,
        // so one in twenty is enough here where the button needs half.
        Assert.True(Changed(with, without, Node(session, "Hint")) > 0.05, "the hint is not drawn");
    }

    [Fact]
    public void In_play_the_hearts_and_the_progress_bar_are_drawn()
    {
        var (with, without, session) = _window.OnWindow(host =>
        {
            var s = Session();
            Run(host, s, 20);
            var centre = new Vector2(host.Engine!.Screen.Width / 2f, host.Engine.Screen.Height / 3f);
            // The press and the release are queued two frames apart, so the game meets them in
            // different steps, as it would a real tap.
            s.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Down, centre));
            Run(host, s, 2);
            s.Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Up, centre));
            Run(host, s, 20);
            return Both(host, s, "play");
        });
        using var _ = session;
        // Checked before the pictures, so a tap that failed to start the game is reported as that
        // and not as missing hearts.
        Assert.Equal(Crossblade.Game.Flow.GameController.GameState.PLAY, session.Controller!.gameState);
        var hearts = Node(session, "Hearts");
        Assert.True(Changed(with, without, hearts) > 0.3, "the hearts are not drawn");
        Assert.True(RedShare(with, hearts) > 0.15, "the hearts are not red");
        Assert.True(Changed(with, without, Node(session, "Track")) > 0.5, "the progress bar is not drawn");
    }

    [Fact]
    public void After_a_death_the_fail_popup_shows_its_countdown()
    {
        var (with, without, session) = _window.OnWindow(host =>
        {
            var s = Session();
            Run(host, s, 10);
            var player = s.Controller!.playerCharacter!;
            // With one point left, a single point of damage is fatal; the 30 frames after it give
            // the game half a second to reach FAIL and show the popup.
            player.HP = 1;
            player.TakeDamage(1, player.Node.Position, Vector3.Zero);
            Run(host, s, 30);
            return Both(host, s, "fail");
        });
        using var _ = session;
        Assert.Equal(Crossblade.Game.Flow.GameController.GameState.FAIL, session.Controller!.gameState);
        Assert.True(Changed(with, without, Node(session, "Counter")) > 0.5, "the countdown is not drawn");
        Assert.True(Changed(with, without, Node(session, "Seconds")) > 0.1, "the seconds are not drawn");
        Assert.True(Changed(with, without, Node(session, "ReviveButton")) > 0.5, "the revive button is not drawn");
        // The backdrop darkens the level behind the popup.
        var corner = new Vector2(20f, 20f);
        // The bare picture of the same corner is the baseline, so a level that is dark there by
        // itself does not pass.
        Assert.True(FramePixels.Brightness(with.MeanAround(corner.X, corner.Y, 6)) < FramePixels.Brightness(without.MeanAround(corner.X, corner.Y, 6)) - 30);
    }

    [Fact]
    public void Escape_opens_the_settings_over_the_menu_and_closes_them_again()
    {
        var (opened, closed, drawn, session) = _window.OnWindow(host =>
        {
            var s = Session();
            // Kept in a variable so that the finally block removes the very same delegate. The
            // window is shared by the tests of this class, and a handler left behind would still
            // point at this test's session.
            Action back = () => s.Controller?.OnBackPressed();
            host.BackRequested += back;
            try
            {
                Run(host, s, 5);
                string window = XInput.FindWindow("Crossblade tests");
                // Keys go to the window under the pointer: the pointer is there before the first.
                XInput.MoveTo(window, 300, 900);
                // Injected X input arrives at no fixed frame, so the test waits for its effect
                // instead of counting frames.
                PumpUntil(host, s, () => Raylib_cs.Raylib.GetMousePosition() == new Vector2(300, 900));
                XInput.Key("Escape");
                PumpUntil(host, s, () => Crossblade.Game.UI.UIPopupManager.FindOpen<Crossblade.Game.UI.UISettings>() != null);
                // Asked again because PumpUntil returns in the same way when its time runs out.
                bool isOpen = Crossblade.Game.UI.UIPopupManager.FindOpen<Crossblade.Game.UI.UISettings>() != null;
                Run(host, s, 3);
                var (w, wo, _) = Both(host, s, "settings");
                // Measured now, while the popup is open, as the next Escape closes it. If it never
                // opened, 0 is recorded so that the test's own assertion fails with its message
                // instead of Node throwing.
                double closeButtonDrawn = isOpen ? Changed(w, wo, Node(s, "CloseButton")) : 0;
                XInput.Key("Escape");
                PumpUntil(host, s, () => Crossblade.Game.UI.UIPopupManager.FindOpen<Crossblade.Game.UI.UISettings>() == null);
                bool isClosed = Crossblade.Game.UI.UIPopupManager.FindOpen<Crossblade.Game.UI.UISettings>() == null;
                return (isOpen, isClosed, closeButtonDrawn, s);
            }
            finally
            {
                host.BackRequested -= back;
            }
        });
        using var _ = session;
        Assert.True(opened, "Escape did not open the settings");
        Assert.True(drawn > 0.5, "the settings popup is not drawn");
        Assert.True(closed, "Escape did not close the settings");
        Assert.Equal(Crossblade.Game.Flow.GameController.GameState.MENU, session.Controller!.gameState);
    }

    /// <summary>
    /// One frame moves the game on by Dt, and the sleep gives the X server real time to deliver
    /// input.
    /// </summary>
    private static void Pump(Crossblade.Desktop.Window.WindowHost host, GameSession session)
    {
        Run(host, session, 1);
        Thread.Sleep(15);
    }

    /// <summary>
    /// Runs frames until the window has seen what <paramref name="seen"/> asks. The minute is only a
    /// guard against input that never comes; the caller's assertion then says what is missing.
    /// </summary>
    private static void PumpUntil(Crossblade.Desktop.Window.WindowHost host, GameSession session, Func<bool> seen)
    {
        // Real time is measured, not game time, because the input comes from outside the game. A
        // condition that already holds runs no frame.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!seen() && clock.Elapsed < TimeSpan.FromMinutes(1)) Pump(host, session);
    }

    private static GameSession Session()
    {
        // The fixed seed and a new preference store for each session keep one test's choices out
        // of the next.
        var session = new GameSession(new GameSessionOptions
        {
            DataDirectory = Path.Combine(AppContext.BaseDirectory, "data"),
            Preferences = new MemoryPreferenceStore(),
            Seed = 5,
        });
        // Emptied before the first step, so the list offers no enemy model once play begins.
        session.Controller!.enemyModels.Clear();
        return session;
    }

    private static void Run(Crossblade.Desktop.Window.WindowHost host, GameSession session, int frames)
    {
        // One frame is BeginFrame, a single fixed step, then Draw, so a capture taken afterwards
        // shows the state the last step left.
        host.Engine = session.Engine;
        for (int i = 0; i < frames; i++)
        {
            host.BeginFrame();
            session.Step(Dt);
            host.Draw();
        }
    }

    // The frame as it is, and drawn again with every canvas hidden.
    private (FramePixels with, FramePixels without, GameSession session) Both(Crossblade.Desktop.Window.WindowHost host, GameSession session, string name)
    {
        var with = _window.Capture(host, name);
        // Copied to a list so that the same canvases are hidden and shown again.
        var canvases = UICanvases.For(session.Engine).InDrawingOrder.ToList();
        foreach (var c in canvases) c.Visible = false;
        // Drawn again without a Step: the game stands still between the pictures, and only the
        // interface can account for a difference.
        host.BeginFrame();
        host.Draw();
        var without = _window.Capture(host, name + "-bare");
        foreach (var c in canvases) c.Visible = true;
        return (with, without, session);
    }

    private static Node Node(GameSession session, string name)
    {
        // Takes the first match, trying each root itself before its descendants. A missing name
        // throws, which keeps it apart from an element that exists but is not drawn.
        foreach (var root in session.Engine.Scene.Roots)
        {
            var found = root.Name == name ? root : root.FindDescendant(name);
            if (found != null) return found;
        }
        throw new InvalidOperationException("No node named " + name);
    }

    // The share of the element's pixels that differ between the two pictures.
    private static double Changed(FramePixels with, FramePixels without, Node element)
    {
        // A pixel counts when its three channel differences add up to more than 45: 15 in each is
        // not enough, 16 in each is. An empty rectangle gives 0 and so fails the callers'
        // minimums.
        int changed = 0, total = 0;
        foreach (var (x, y) in Pixels(element, with))
        {
            var a = with.At(x, y);
            var b = without.At(x, y);
            total++;
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 45) changed++;
        }
        return total == 0 ? 0 : changed / (double)total;
    }

    /// <summary>
    /// Judges the colour in one picture alone: (200, 60, 50) counts as red, (200, 100, 50) does
    /// not.
    /// </summary>
    private static double RedShare(FramePixels frame, Node element)
    {
        int red = 0, total = 0;
        foreach (var (x, y) in Pixels(element, frame))
        {
            var c = frame.At(x, y);
            total++;
            if (c.R > 150 && c.G < 90 && c.B < 90) red++;
        }
        return total == 0 ? 0 : red / (double)total;
    }

    // The element's rectangle in rows from the top, clipped to the frame.
    private static IEnumerable<(int x, int y)> Pixels(Node element, FramePixels frame)
    {
        // The layout measures y upwards and the frame counts rows downwards, so the edges swap: in
        // a frame 1000 high, y from 900 to 950 becomes rows 50 to 100. An element wholly outside
        // the frame yields no pixels.
        var r = UILayout.Resolve(element, new Crossblade.Platform.Rendering.ScreenInfo { Width = frame.Width, Height = frame.Height });
        int x0 = Math.Max(0, (int)r.Min.X), x1 = Math.Min(frame.Width - 1, (int)r.Max.X);
        int top = Math.Max(0, frame.Height - (int)r.Max.Y), bottom = Math.Min(frame.Height - 1, frame.Height - (int)r.Min.Y);
        for (int y = top; y <= bottom; y++)
            for (int x = x0; x <= x1; x++)
                yield return (x, y);
    }
}
