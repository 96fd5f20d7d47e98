namespace Crossblade.Game.Hosting;

/// <summary>
/// How long a host's frames took, in milliseconds of real time: the whole frame (for a window:
/// input, the game's steps due, drawing and presenting, paced to the frame cap), and one of the
/// game's steps on its own.
/// </summary>
public readonly record struct FrameTimes(double MeanFrameMs, double MaxFrameMs, double MeanStepMs, double MaxStepMs);
