using Crossblade.Desktop.Audio;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Audio;

namespace Crossblade.Desktop.Running;

/// <summary>The sound of a run, written on request (<c>--audio-out</c>) from the same mixer the window plays.</summary>
internal static class AudioOutFile
{
    /// <summary>Starts the file and hands it every sample the session's mixer renders from now on; null when none was asked for.</summary>
    public static WavFileOutput? Attach(GameSession session, string? path)
    {
        if (path == null) return null;
        var wav = WavFileOutput.Open(path);
        AudioSystem.For(session.Engine).AddOutput(wav);
        return wav;
    }

    /// <summary>Completes the file at the end of the run; false, with the reason on standard error, when it could not be written.</summary>
    public static bool TryFinish(GameSession session, WavFileOutput? wav, string? path)
    {
        if (wav == null || path == null) return true;
        AudioSystem.For(session.Engine).RemoveOutput(wav);
        string? problem = wav.Finish();
        if (problem == null) return true;
        Console.Error.WriteLine($"crossblade: the sound could not be written to {path}: {problem}");
        return false;
    }
}
