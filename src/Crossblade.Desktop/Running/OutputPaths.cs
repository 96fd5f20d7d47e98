using Crossblade.Desktop.Cli;
using Crossblade.Desktop.Window;
using Crossblade.Game.Content;
using Crossblade.Platform.Storage;

namespace Crossblade.Desktop.Running;

/// <summary>
/// The files a run writes on request (<c>--record</c>, <c>--screenshot</c>, <c>--audio-out</c>, <c>--write-icon</c>) must never be a file the
/// game keeps or reads: the preferences with their lock and backups, a data file, the font, the
/// recording being replayed, the log, or one another. Paths are compared by the file they lead to,
/// links followed, so a second name of the same file is refused as well. A path that leads to
/// something other than a plain file (a folder, a device, a pipe) is refused too.
/// </summary>
internal static class OutputPaths
{
    /// <summary>What is wrong with the outputs the options ask for, or null when nothing is.</summary>
    public static string? Conflict(RunOptions options)
    {
        var outputs = new List<(string option, string path)>();
        if (options.RecordFile != null) outputs.Add(("--record", options.RecordFile));
        if (options.ScreenshotFile != null) outputs.Add(("--screenshot", options.ScreenshotFile));
        if (options.AudioOutFile != null) outputs.Add(("--audio-out", options.AudioOutFile));
        if (options.WriteIconFile != null) outputs.Add(("--write-icon", options.WriteIconFile));
        if (outputs.Count == 0) return null;

        // The player's own file is guarded even by a replay that keeps its preferences in memory.
        var kept = new List<(string what, string path)>();
        foreach (var file in JsonPreferenceStore.FilesKeptFor(options.PrefsFile ?? JsonPreferenceStore.DefaultPath()))
            kept.Add(("a preferences file of the game", file));
        foreach (var file in GameContent.FilesRead(options.DataDirectory ?? GameContent.DefaultDataDirectory()))
            kept.Add(("a data file of the game", file));
        kept.Add(("the interface font", InterfaceFont.DefaultPath));
        kept.Add(("the game's log", UserFolders.LogFile()));
        kept.Add(("the game's older log", UserFolders.LogFile() + ".1"));
        if (options.ReplayFile != null) kept.Add(("the recording being replayed", options.ReplayFile));

        var identities = kept.Select(k => (k.what, k.path, id: FileIdentity.Of(k.path))).ToList();
        for (int i = 0; i < outputs.Count; i++)
        {
            var (option, path) = outputs[i];
            // A run writes a new file and renames it into place: over a device or a pipe that would
            // replace the device itself (as root, /dev/null), over a folder it fails after the run.
            var facts = InputFile.Inspect(path);
            if (facts.Exists && !facts.IsRegular)
                return $"{option} {path} {NotARegularFileException.ReasonFor(facts)}; a run writes only a plain file there. Choose another path.";
            string id = FileIdentity.Of(path);
            foreach (var (what, keptPath, keptId) in identities)
                if (id == keptId)
                    return $"{option} {path} is {what} ({keptPath}); it will not be overwritten. Choose another file.";
            for (int j = 0; j < i; j++)
                if (id == FileIdentity.Of(outputs[j].path))
                    return $"{option} {path} is the same file as {outputs[j].option} {outputs[j].path}; give each its own file.";
        }
        return null;
    }
}
