namespace Crossblade.Game.Hosting;

/// <summary>
/// One recorded frame: its time step in seconds, where its pointer events sit in the recording's
/// event list, which of the recording's screens the game saw, and which holds from outside the
/// game stood during it (bit <c>i</c> for <see cref="RunRecording.OutsideHoldNames"/>[i]), and
/// whether the back key (Escape, a pad's Start) was pressed as it began.
/// </summary>
public readonly record struct RecordedFrame(float TimeStep, int FirstEvent, int EventCount, int ScreenIndex, int OutsideHolds = 0, bool BackPressed = false);
