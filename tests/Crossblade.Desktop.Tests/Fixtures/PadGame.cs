using System.Numerics;
using Crossblade.Desktop.Running;
using Crossblade.Desktop.Window;
using Crossblade.Game.Flow;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Storage;
using RlKey = Raylib_cs.KeyboardKey;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// A headless game played through the window's controller seam, frame by frame in the window's
/// order and with the window's wiring to the game: the popup on top followed, keys and the pad's
/// buttons on the focus, Start as the game's back, then the touch points' and the stick's contacts.
/// </summary>
public sealed class PadGame : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly ControllerSeam _seam = new()
    {
        FocusScope = WindowRunner.PopupOnTop,
        SteeringCircle = WindowRunner.SwordSteering,
    };

    public PadGame(int seed = 3, int level = 1)
    {
        Session = new GameSession(new GameSessionOptions
        {
            DataDirectory = Path.Combine(AppContext.BaseDirectory, "data"),
            Preferences = new MemoryPreferenceStore(),
            Seed = seed,
            Level = level,
            Recorder = new RunRecorder(),
        });
        Session.Step(Dt);
    }

    public GameSession Session { get; }

    public GameController Controller => Session.Controller!;

    internal Crossblade.Platform.UI.UIFocus Focus => _seam.Focus;

    /// <summary>One frame: the pad as given, the key presses, the touch points held (window points).</summary>
    internal void Frame(GamepadState pad, RlKey[]? keys = null, (int Id, Vector2 At)[]? touches = null, bool shift = false)
    {
        var engine = Session.Engine;
        _seam.FollowFocus(engine);
        foreach (var key in keys ?? []) _seam.Controls.OnKey(key, shift, alt: false, engine);
        if (_seam.OnPad(pad, engine)) GameController.instance?.OnBackPressed();
        _seam.BeginPointers();
        foreach (var (id, at) in touches ?? []) _seam.AddTouch(id, at);
        _seam.EndPointers(pad.RightStick, engine.Screen.Width, engine.Screen.Height, engine);
        Session.Step(Dt);
    }

    internal void Frames(int count, GamepadState pad)
    {
        for (int i = 0; i < count; i++) Frame(pad);
    }

    internal void Keys(params RlKey[] keys) => Frame(GamepadState.None, keys);

    public void Dispose() => Session.Dispose();
}
