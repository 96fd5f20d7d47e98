namespace Crossblade.Game.Feedback;

/// <summary>
/// Keeps flashes from coming faster than three a second for a player who has asked for less motion:
/// a flash is let through only when fewer than three have started in the second before it. Counted
/// in real time (a slowed game does not let more through) from the frames' own steps, so the same
/// run lets the same flashes through everywhere. Everything one exchange flashes in one frame (both
/// blades of a parry, a killing hit and its cut) is one flash.
/// </summary>
internal sealed class FlashLimiter
{
    public const int MostPerSecond = 3;

    // A little over a second, so that a flash a second to the frame after the third before it does
    // not make four in one closed second.
    private const double Window = 1.05;

    private readonly double[] _starts = new double[MostPerSecond];
    private int _count;
    private int _oldest;
    private double _askedAt = double.NaN;
    private bool _answer;

    /// <summary>Whether a flash may start at <paramref name="realTime"/>; always, unless <paramref name="reduceMotion"/>.</summary>
    public bool Allow(double realTime, bool reduceMotion)
    {
        if (realTime == _askedAt) return _answer;
        _askedAt = realTime;
        // The oldest of the last three flashes must lie more than a second back.
        _answer = !reduceMotion || _count < MostPerSecond || realTime - _starts[_oldest] > Window;
        if (_answer) Record(realTime);
        return _answer;
    }

    private void Record(double realTime)
    {
        if (_count < MostPerSecond)
        {
            _starts[(_oldest + _count) % MostPerSecond] = realTime;
            _count++;
            return;
        }
        _starts[_oldest] = realTime;
        _oldest = (_oldest + 1) % MostPerSecond;
    }
}
