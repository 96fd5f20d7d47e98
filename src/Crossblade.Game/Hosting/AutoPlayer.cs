using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Platform.Input;
using Crossblade.Platform.Maths;

namespace Crossblade.Game.Hosting;

/// <summary>
/// A built-in player that plays as a person does, through pointer presses, drags and releases
/// only. Before each frame (<see cref="BeforeStep"/>) it looks at the game and may queue pointer
/// events: in MENU it waits a moment, then presses and releases to start play (that press does not
/// steer); in play it presses and drags the sword in smooth arcs across the middle of the screen,
/// releasing between swings with short pauses. When play stops it lets go and watches: a failed
/// run restarts by itself, and on a completed level it presses the win popup's next-level button
/// after a few seconds, so a soak run goes on from level to level. Its choices come from its own random source seeded from the run's
/// seed, so the game's own draws are untouched and a seed always plays the same way.
/// </summary>
public sealed class AutoPlayer
{
    // Seconds in MENU before the press that starts play, and how long that press is held.
    private const double MenuWaitMin = 0.6;
    private const double MenuWaitMax = 1.4;
    private const double StartHold = 0.1;

    // Seconds between swings, and the length of one swing.
    private const double PauseMin = 0.12;
    private const double PauseMax = 0.45;
    private const double SwingMin = 0.3;
    private const double SwingMax = 0.65;

    // The arcs, as fractions of the screen: their centre stays near the middle, their radii are a
    // good part of the width and a little of the height, their sweep a half to two thirds of a turn.
    private const float CentreXSpread = 0.1f;
    private const float CentreYMin = 0.4f;
    private const float CentreYMax = 0.55f;
    private const float RadiusXMin = 0.2f;
    private const float RadiusXMax = 0.36f;
    private const float RadiusYMin = 0.06f;
    private const float RadiusYMax = 0.16f;
    private const float SweepMin = MathF.PI * 0.9f;
    private const float SweepMax = MathF.PI * 1.3f;
    private const float Margin = 0.04f;

    // Seconds of the win popup watched before its next-level button is pressed.
    private const double WinWait = 4.0;

    // Where the press that starts play lands.
    private static readonly Vector2 StartPoint = new(0.5f, 0.35f);

    // The run's seed is mixed first, so the player's draws do not mirror the game's own.
    private const int SeedMix = 0x2C1B3C6D;

    private const int PointerId = 0;

    private enum Plan
    {
        Watch,
        WaitInMenu,
        StartPress,
        Pause,
        Swing,
        EnjoyWin,
        NextLevelPress,
    }

    private readonly FixedSequenceRandom _random;
    private Plan _plan = Plan.Watch;
    private double _planStart;
    private double _planEnd;
    private bool _pointerDown;
    private Vector2 _pointerAt;
    private Arc _arc;

    public AutoPlayer(int seed)
    {
        _random = new FixedSequenceRandom((ulong)(uint)(unchecked(seed * SeedMix) ^ SeedMix));
    }

    /// <summary>A player for a session, seeded from the session's seed.</summary>
    public static AutoPlayer For(GameSession session) => new(session.Engine.Random.Seed);

    /// <summary>Presses made so far (the one that starts play included).</summary>
    public int Presses { get; private set; }

    /// <summary>Swings begun so far.</summary>
    public int Swings { get; private set; }

    /// <summary>Looks at the game and queues this frame's pointer events; call it before each step.</summary>
    public void BeforeStep(GameSession session) => Decide(AutoPlayFrame.Of(session));

    // What to do now, from what the player sees. Every action is a pointer event.
    private void Decide(in AutoPlayFrame frame)
    {
        switch (_plan)
        {
            case Plan.Watch:
                if (_pointerDown) Release(frame);
                if (frame.State == GameController.GameState.MENU) Begin(Plan.WaitInMenu, frame, Between(MenuWaitMin, MenuWaitMax));
                else if (frame.IsPlaying) Begin(Plan.Pause, frame, Between(PauseMin, PauseMax));
                else if (frame.LevelCompleted) Begin(Plan.EnjoyWin, frame, WinWait);
                break;

            case Plan.EnjoyWin:
                // A moment to watch the money counted, then on to the next level with the popup's own button.
                if (!frame.LevelCompleted) Begin(Plan.Watch, frame, 0);
                else if (frame.Time >= _planEnd && NextLevelButton(frame) is { } button)
                {
                    Press(frame, button);
                    Begin(Plan.NextLevelPress, frame, StartHold);
                }
                break;

            case Plan.NextLevelPress:
                if (frame.Time < _planEnd) break;
                Release(frame);
                Begin(Plan.Watch, frame, 0);
                break;

            case Plan.WaitInMenu:
                if (frame.State != GameController.GameState.MENU) Begin(Plan.Watch, frame, 0);
                else if (frame.Time >= _planEnd)
                {
                    Press(frame, StartPoint);
                    Begin(Plan.StartPress, frame, StartHold);
                }
                break;

            case Plan.StartPress:
                if (frame.Time < _planEnd && frame.State == GameController.GameState.MENU) break;
                Release(frame);
                if (frame.IsPlaying) Begin(Plan.Pause, frame, Between(PauseMin, PauseMax));
                else Begin(Plan.Watch, frame, 0);
                break;

            case Plan.Pause:
                if (!frame.IsPlaying) Begin(Plan.Watch, frame, 0);
                else if (TargetStrikes(frame)) _planEnd = Math.Max(_planEnd, frame.Time + PauseMin);
                else if (frame.Time >= _planEnd)
                {
                    _arc = TargetChest(frame) is { } chest ? ArcThrough(chest) : NewArc();
                    Press(frame, Steering(_arc.At(0f)));
                    Swings++;
                    Begin(Plan.Swing, frame, Between(SwingMin, SwingMax));
                }
                break;

            case Plan.Swing:
                if (!frame.IsPlaying)
                {
                    Release(frame);
                    Begin(Plan.Watch, frame, 0);
                    break;
                }
                if (TargetStrikes(frame))
                {
                    // An incoming strike: let go, and the sword meets it by itself.
                    Release(frame);
                    Begin(Plan.Pause, frame, PauseMin);
                    break;
                }
                float t = (float)Math.Clamp((frame.Time - _planStart) / (_planEnd - _planStart), 0.0, 1.0);
                MoveTo(frame, Steering(_arc.At(t)));
                if (t >= 1f)
                {
                    Release(frame);
                    Begin(Plan.Pause, frame, Between(PauseMin, PauseMax));
                }
                break;
        }
    }

    private void Begin(Plan plan, in AutoPlayFrame frame, double seconds)
    {
        _plan = plan;
        _planStart = frame.Time;
        // A swing always lasts at least one frame, so its end point is reached by a drag.
        _planEnd = frame.Time + Math.Max(seconds, 1e-6);
    }

    private double Between(double min, double max) => min + (max - min) * _random.NextDouble();

    private float Between(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    // The enemy the player faces, when it stands within reach of the sword.
    private static Combatants.EnemyCharacter? ReachableTarget(in AutoPlayFrame frame)
    {
        var player = frame.Session.Controller?.playerCharacter;
        var target = player?.targetEnemy;
        if (player == null || target == null || !target.IsAlive || target.IsDead()) return null;
        return player.IsEnemyTargetInAttackRange() ? target : null;
    }

    /// <summary>Whether the enemy in front of the player is swinging at it.</summary>
    private static bool TargetStrikes(in AutoPlayFrame frame) => ReachableTarget(frame)?.isAttacking == true;

    /// <summary>Where on the screen the reachable enemy's chest is, as fractions of the screen; null when there is none.</summary>
    private static Vector2? TargetChest(in AutoPlayFrame frame)
    {
        var target = ReachableTarget(frame);
        var camera = Player.PlayerSwordInput.GetInstance()?.camera;
        if (target == null || camera == null) return null;
        var screen = frame.Session.Engine.Screen;
        var p = Platform.Rendering.CameraProjection.WorldToScreenPoint(camera, screen, target.Node.Position + new Vector3(0f, 1.15f, 0f));
        if (p.Z <= 0f) return null;
        return new Vector2(p.X / frame.ScreenWidth, p.Y / frame.ScreenHeight);
    }

    /// <summary>A slash across the enemy: an arc from one side to the other that crosses its chest at its middle.</summary>
    private Arc ArcThrough(Vector2 chest)
    {
        var radius = new Vector2(Between(0.28f, 0.36f), Between(0.04f, 0.1f));
        bool leftToRight = _random.Next(2) == 0;
        // The top of the ellipse is the chest: the swing starts on one side and passes over it.
        var centre = chest - new Vector2(0f, radius.Y);
        return leftToRight ? new Arc(centre, radius, MathF.PI, 0f) : new Arc(centre, radius, 0f, MathF.PI);
    }

    private Arc NewArc()
    {
        float sweep = Between(SweepMin, SweepMax) * (_random.Next(2) == 0 ? -1f : 1f);
        // Start on the left or the right of the ellipse so that the sweep crosses the middle.
        float from = (_random.Next(2) == 0 ? 0f : MathF.PI) + Between(-0.5f, 0.5f);
        return new Arc(
            new Vector2(0.5f + Between(-CentreXSpread, CentreXSpread), Between(CentreYMin, CentreYMax)),
            new Vector2(Between(RadiusXMin, RadiusXMax), Between(RadiusYMin, RadiusYMax)),
            from,
            from + sweep);
    }

    /// <summary>Where the win popup's next-level button is, as fractions of the screen; null while it is not shown.</summary>
    private static Vector2? NextLevelButton(in AutoPlayFrame frame)
    {
        var popup = UI.UIPopupManager.FindOpen<UI.UIWinPopup>();
        var button = popup?.Node.FindDescendant("NextLevelButton");
        if (button == null || !Platform.UI.UILayout.IsShown(button)) return null;
        var centre = Platform.UI.UILayout.Resolve(button, frame.Session.Engine.Screen).Centre;
        return new Vector2(centre.X / frame.ScreenWidth, centre.Y / frame.ScreenHeight);
    }

    /// <summary>
    /// Where to put the pointer for the sword to go to <paramref name="target"/>: a player who has
    /// set another sensitivity moves the hand less or further for the same swing. The steering
    /// scales about the bottom middle of the screen; the hand stays inside the margins.
    /// </summary>
    private static Vector2 Steering(Vector2 target)
    {
        float k = Player.PlayerSwordInput.GetInstance()?.pointerSensitivityScale ?? 1f;
        if (k == 1f || !(k > 0f)) return target;
        var hand = new Vector2(0.5f + (target.X - 0.5f) / k, target.Y / k);
        return Vector2.Clamp(hand, new Vector2(Margin), new Vector2(1f - Margin));
    }

    private void Press(in AutoPlayFrame frame, Vector2 at)
    {
        if (_pointerDown) Release(frame);
        Send(frame, PointerEventKind.Down, at);
        _pointerDown = true;
        Presses++;
    }

    private void MoveTo(in AutoPlayFrame frame, Vector2 at)
    {
        if (_pointerDown && at != _pointerAt) Send(frame, PointerEventKind.Move, at);
    }

    private void Release(in AutoPlayFrame frame)
    {
        if (!_pointerDown) return;
        Send(frame, PointerEventKind.Up, _pointerAt);
        _pointerDown = false;
    }

    // Points are kept as fractions of the screen and turned into pixels when sent, so a window
    // that changes size mid-swing keeps the swing on the screen.
    private void Send(in AutoPlayFrame frame, PointerEventKind kind, Vector2 at)
    {
        _pointerAt = at;
        var pixels = new Vector2(at.X * frame.ScreenWidth, at.Y * frame.ScreenHeight);
        frame.Session.Engine.Pointer.Enqueue(new PointerEvent(kind, pixels, PointerId));
    }

    /// <summary>Part of an ellipse in screen fractions, walked with an ease in and out.</summary>
    private readonly record struct Arc(Vector2 Centre, Vector2 Radius, float From, float To)
    {
        public Vector2 At(float t)
        {
            float eased = t * t * (3f - 2f * t);
            float angle = From + (To - From) * eased;
            var p = Centre + Radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            return Vector2.Clamp(p, new Vector2(Margin), new Vector2(1f - Margin));
        }
    }
}
