namespace Crossblade.Game.Hosting;

/// <summary>
/// How long a host's frames took, in milliseconds of real time: the whole frame (for a window:
/// input, the game's step, drawing and presenting, paced to the display), and the game's step on
/// its own.
/// </summary>
public readonly record struct FrameTimes(double MeanFrameMs, double MaxFrameMs, double MeanStepMs, double MaxStepMs);
