using Crossblade.Game.Hosting;

namespace Crossblade.Desktop.Running;

/// <summary>
/// Runs the game steps one drawn frame is due: each a fixed step, each with its own input (the
/// built-in player decides per step, a replay plays one recorded frame per step). Pointer events
/// the window read for the frame wait in the engine's queue and reach the first step that runs.
/// </summary>
public static class PacedStepping
{
    /// <summary>
    /// Runs the steps <paramref name="pacer"/> has time for (after its <see cref="StepPacer.AddTime"/>
    /// for the frame), stopping early at <paramref name="stepLimit"/> steps in all or at the end of a
    /// replay; returns the steps run. The first frame of a session always runs one, so that the first
    /// picture shows a game that has begun, however fast the display draws.
    /// </summary>
    public static int Run(GameSession session, RunInput input, StepPacer pacer, long stepLimit, FrameTimer? stepTimer = null)
    {
        int run = 0;
        while (!input.IsFinished && session.Frames < stepLimit)
        {
            if (!pacer.TryTake(input.NextStepSeconds) && session.Frames > 0) break;
            float step = input.BeforeStep(session, StepPacer.Step);
            stepTimer?.Begin();
            session.Step(step);
            stepTimer?.End();
            RunStartLine.AfterStep(session);
            TestCrash.AfterFrame(session.Frames);
            run++;
        }
        return run;
    }
}
