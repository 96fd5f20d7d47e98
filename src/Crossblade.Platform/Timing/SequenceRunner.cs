using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Timing;

/// <summary>
/// Runs the timed sequences of one engine. A sequence's first step runs when it is started; later
/// steps run in the engine's resume pass (after the frame's updates) once their wait is over, and
/// end-of-frame waits run after physics. A wait yielded during a pass is not looked at again in
/// that same pass, so "wait one frame" always means the next frame.
/// </summary>
public sealed class SequenceRunner
{
    // Game-time waits end when the clock is within this of the target, so that a wait of 2 s at a
    // fixed 1/60 s step ends on frame 120 whatever the rounding of the accumulated time.
    private const double TimeTolerance = 1e-6;

    private readonly Clock _clock;
    private readonly List<Sequence> _running = new();
    private long _pass = 1;

    internal SequenceRunner(Clock clock)
    {
        _clock = clock;
    }

    internal int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var s in _running) if (s.IsRunning) n++;
            return n;
        }
    }

    internal Sequence Start(Component owner, IEnumerator<Wait> steps) => Start(owner, steps, null);

    private Sequence Start(Component owner, IEnumerator<Wait> steps, Sequence? parent)
    {
        var sequence = new Sequence(owner, steps, parent);
        if (!owner.IsActiveAndEnabled && !(owner.IsAlive && owner.Node.ActiveInHierarchy))
        {
            // An inactive owner cannot run sequences.
            sequence.IsRunning = false;
            return sequence;
        }
        _running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    public void Stop(Sequence? sequence)
    {
        if (sequence == null || !sequence.IsRunning) return;
        sequence.IsRunning = false;
        if (sequence.Child != null) Stop(sequence.Child);
        // A parent whose child was stopped carries on in the next pass.
        if (sequence.Parent != null && sequence.Parent.Child == sequence) sequence.Parent.Child = null;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.IsRunning && s.Owner == owner) Stop(s);
    }

    internal void StopAllOn(Node node)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && s.Owner.Node == node) Stop(s);
        }
    }

    /// <summary>The resume pass of the frame.</summary>
    internal void ResumeFrame() => RunPass(endOfFrame: false);

    /// <summary>The end-of-frame pass.</summary>
    internal void ResumeEndOfFrame() => RunPass(endOfFrame: true);

    private void RunPass(bool endOfFrame)
    {
        _pass++;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning || s.Child != null || s.YieldPass == _pass) continue;
            if (IsReady(s, endOfFrame)) Advance(s);
        }
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
            if (_running[read].IsRunning) _running[write++] = _running[read];
        _running.RemoveRange(write, _running.Count - write);
    }

    private bool IsReady(Sequence s, bool endOfFrame)
    {
        var wait = s.Current;
        if (endOfFrame) return wait.Kind == WaitKind.EndOfFrame;
        return wait.Kind switch
        {
            WaitKind.NextFrame => _clock.FrameCount > s.YieldFrame,
            WaitKind.GameSeconds => _clock.Time + TimeTolerance >= s.ResumeAt,
            WaitKind.RealSeconds => _clock.RealTime + TimeTolerance >= s.ResumeAt,
            WaitKind.Until => wait.Condition == null || wait.Condition(),
            WaitKind.Sequence => s.Child == null,
            _ => false,
        };
    }

    private void Advance(Sequence s)
    {
        while (true)
        {
            if (!s.IsRunning) return;
            bool more;
            try
            {
                more = s.Steps.MoveNext();
            }
            catch
            {
                s.IsRunning = false;
                throw;
            }
            if (!s.IsRunning) return; // stopped by its own step
            if (!more)
            {
                Finish(s);
                return;
            }
            var wait = s.Steps.Current;
            s.Current = wait;
            s.YieldPass = _pass;
            s.YieldFrame = _clock.FrameCount;
            switch (wait.Kind)
            {
                case WaitKind.GameSeconds:
                    s.ResumeAt = _clock.Time + wait.Duration;
                    return;
                case WaitKind.RealSeconds:
                    s.ResumeAt = _clock.RealTime + wait.Duration;
                    return;
                case WaitKind.Sequence:
                    if (wait.Steps == null) continue;
                    var child = new Sequence(s.Owner, wait.Steps, s);
                    s.Child = child;
                    _running.Add(child);
                    Advance(child);
                    // A child that finished in its first step hands control straight back.
                    if (s.Child == null) continue;
                    return;
                default:
                    return;
            }
        }
    }

    private void Finish(Sequence s)
    {
        s.IsRunning = false;
        var parent = s.Parent;
        if (parent == null || !parent.IsRunning) return;
        parent.Child = null;
        // The parent carries on in the same frame, right after its child ends. A child that ends
        // inside the step that started it hands back to the loop in Advance instead.
        if (parent.YieldPass != _pass) Advance(parent);
    }
}
