namespace Crossblade.Game.Hosting;

/// <summary>A file that is not a usable recording of a run; the message says what is wrong and where.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message, long? frameIndex = null, Exception? inner = null)
        : base(message, inner)
    {
        FrameIndex = frameIndex;
    }

    /// <summary>The index (from 0) of the frame at fault, when the fault is in a frame.</summary>
    public long? FrameIndex { get; }
}
