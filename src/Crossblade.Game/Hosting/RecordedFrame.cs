namespace Crossblade.Game.Hosting;

/// <summary>
/// One recorded frame: its time step in seconds, where its pointer events sit in the recording's
/// event list, and which of the recording's screens the game saw.
/// </summary>
public readonly record struct RecordedFrame(float TimeStep, int FirstEvent, int EventCount, int ScreenIndex);
