/*
 * Turns the program's arguments into a RunOptions and hands it to a caller-supplied function whose
 * result becomes the exit code. Invoke is the way in: it calls Build for the command, parses, and
 * either prints the errors and returns 2 or runs the action. During the parse, a custom parser
 * checks each option that takes a value, and a validator on the root then checks combinations. The
 * parsers report trouble by adding an error and returning null, so the function must not run until
 * the error list has been found empty. They also share one set of option names, which Build fills
 * before any parsing starts.
 */
using System.CommandLine;
using Crossblade.Desktop.Running;

namespace Crossblade.Desktop.Cli;

/// <summary>The program's options, parsed with System.CommandLine.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept apart from 1, which the option descriptions use for a run that did not end and for a
    /// failed validation, so a script can tell bad arguments from a bad result.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Only sets the command up: nothing is parsed here and run is not called. The option objects
    /// are also the keys by which the validator and the action look values up, so one new option
    /// needs a local here, a place in the root's list and a line in the action.
    /// </summary>
    public static RootCommand Build(Func<RunOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound device, at a fixed 1/60 s frame time." };
        var frames = new Option<long?>("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        var untilEnd = new Option<bool>("--until-end") { Description = "Stop when the run ends: the level completed, or the fail countdown expired. A run that has not ended at its frame limit or at the end of its recording exits with 1." };
        // The default makes a result for this option exist even when it was not typed, which is
        // why the replay check below looks at Implicit. RunOptions.Seed and the fallback in the
        // custom parser use the same 1; change them together.
        var seed = new Option<int>("--seed") { Description = "Seed of the random source.", HelpName = "S", DefaultValueFactory = _ => 1 };
        var level = new Option<int?>("--level") { Description = "Store level L as the current level before the run starts.", HelpName = "L" };
        var prefs = new Option<FileInfo?>("--prefs") { Description = "Use this preferences file instead of the user's.", HelpName = "FILE" };
        var data = new Option<DirectoryInfo?>("--data") { Description = "Read the authored content from another data folder.", HelpName = "DIR" };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Window mode: save a PNG of the last frame before exiting.", HelpName = "FILE" };
        var audioOut = new Option<FileInfo?>("--audio-out") { Description = "Write the run's mixed sound to FILE when it ends: a 16-bit 44.1 kHz mono WAV as long as the run's own time, what the window plays (the stored music and sound switches decide what is in it), headless too.", HelpName = "FILE" };
        var summary = new Option<bool>("--summary") { Description = "Print one JSON line on exit: the level played last, how the first level ended, levels won and lost, money, player hearts, enemies killed, frames, the state hash, frame and step times." };
        var debugView = new Option<bool>("--debug-view") { Description = "Window mode: start with the developers' view of colliders, the navigation mesh and paths (F3 toggles it)." };
        var validate = new Option<bool>("--validate") { Description = "Check every data file and the interface font, list every problem, exit 1 on any." };
        // Zero or one argument lets the option stand alone or be followed by a word; GalleryChoice
        // settles both cases.
        var gallery = new Option<GalleryKind?>("--gallery")
        {
            Description = "Window mode, for checking content: 'bodies' (the default) shows the body models side by side, playing their clips; 'places' shows each themed place's stretch of road in turn.",
            HelpName = "bodies|places",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays, steering the sword through the same presses and drags a person makes." };
        var record = new Option<FileInfo?>("--record") { Description = "When the run ends, write its seed, start preferences and every frame's time step and pointer events to FILE.", HelpName = "FILE" };
        var fullScreen = new Option<bool>("--fullscreen") { Description = "Window mode: open in full screen (F11 or Alt+Enter turns it over); remembered for the next launch." };
        var window = new Option<(int Width, int Height)?>("--window") { Description = $"Window mode: open the window W pixels wide and H high ({WindowPreferences.MinSide} to {WindowPreferences.MaxSide} each), such as 1280x720; remembered for the next launch.", HelpName = "WxH" };
        var writeIcon = new Option<FileInfo?>("--write-icon") { Description = "Write the game's icon, 256 x 256, as a PNG to FILE and exit: the picture a desktop's launcher shows (the published Linux folder has it as crossblade.png).", HelpName = "FILE" };
        var replay = new Option<FileInfo?>("--replay") { Description = "Play back a recorded run, with the seed and start preferences it recorded; stop after its last frame.", HelpName = "FILE" };

        // The program's own option names are never taken as a value: "--record --summary" is a
        // forgotten file name, not a file called "--summary". Other values may start with '-'.
        var optionNames = new HashSet<string>(StringComparer.Ordinal) { "--help", "-h", "-?", "/?", "/h", "--version" };
        // Zero is accepted, so '--frames 0' parses while '--frames -1' is refused.
        frames.CustomParser = r => (long?)WholeNumber(r, "--frames", "N", 0, long.MaxValue, optionNames);
        // The range ends at int.MaxValue, so the narrowing cast loses nothing, and a null passes
        // through it as null.
        level.CustomParser = r => (int?)WholeNumber(r, "--level", "L", 1, int.MaxValue, optionNames);
        // WholeNumber gives null only after adding an error, so this 1 merely fills the
        // non-nullable result; the run is not reached with it.
        seed.CustomParser = r => (int)(WholeNumber(r, "--seed", "S", int.MinValue, int.MaxValue, optionNames) ?? 1);
        prefs.CustomParser = r => FilePath(r, "--prefs", "FILE", optionNames, p => new FileInfo(p));
        screenshot.CustomParser = r => FilePath(r, "--screenshot", "FILE", optionNames, p => new FileInfo(p));
        audioOut.CustomParser = r => FilePath(r, "--audio-out", "FILE", optionNames, p => new FileInfo(p));
        data.CustomParser = r => FilePath(r, "--data", "DIR", optionNames, p => new DirectoryInfo(p));
        record.CustomParser = r => FilePath(r, "--record", "FILE", optionNames, p => new FileInfo(p));
        replay.CustomParser = r => FilePath(r, "--replay", "FILE", optionNames, p => new FileInfo(p));
        writeIcon.CustomParser = r => FilePath(r, "--write-icon", "FILE", optionNames, p => new FileInfo(p));
        gallery.CustomParser = r => GalleryChoice(r, optionNames);
        window.CustomParser = r => WindowSize(r, optionNames);

        var root = new RootCommand("Crossblade: a sword-duel arcade game. With no options it opens the window and plays.")
        {
            headless, frames, untilEnd, seed, level, prefs, data, autoplay, record, replay, screenshot, audioOut, summary, validate, debugView, gallery, fullScreen, window, writeIcon,
        };
        // The parsers above hold a reference to this set and read it only when arguments are
        // parsed, so filling it now is early enough. Taking the names from the root means a newly
        // listed option is covered without touching the set.
        foreach (var option in root.Options)
        {
            optionNames.Add(option.Name);
            foreach (var alias in option.Aliases) optionNames.Add(alias);
        }
        // Whether a path option was given at all: its value is not read here, as a value that
        // could not be parsed has already been reported and cannot be read.
        static bool Given(System.CommandLine.Parsing.CommandResult r, Option option) => r.GetResult(option) is { Tokens.Count: > 0 };
        // Each broken rule adds its own error and checking goes on, so '--headless --screenshot
        // a.png --gallery' reports two problems at once.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && Given(r, screenshot))
                r.AddError("--screenshot needs the window; it cannot be used with --headless.");
            // Given would miss a bare '--gallery', which has no value token. A result that exists
            // and is not implicit means the option was typed, with or without a word after it.
            bool showsGallery = r.GetResult(gallery) is { Implicit: false };
            if (r.GetValue(headless) && (r.GetValue(fullScreen) || Given(r, window)))
                r.AddError("--fullscreen and --window size the window; they cannot be used with --headless.");
            if (r.GetValue(headless) && showsGallery)
                r.AddError("--gallery needs the window; it cannot be used with --headless.");
            if (showsGallery && (r.GetValue(autoplay) || Given(r, record) || Given(r, replay) || Given(r, audioOut)))
                r.AddError("--gallery shows bodies or places, not a run; it cannot be used with --autoplay, --record, --replay or --audio-out.");
            // The seed is tested by whether it was typed, not by its value: '--seed 1' gives the
            // same value as leaving it out, yet it must still be refused beside a recording.
            if (Given(r, replay))
            {
                // A replay is only the same run with the seed and the start it was recorded with.
                if (r.GetResult(seed) is { Implicit: false })
                    r.AddError("--replay takes the seed from the recording; it cannot be used with --seed.");
                if (r.GetValue(level) != null)
                    r.AddError("--replay starts from the recorded level and preferences; it cannot be used with --level.");
                if (r.GetValue(autoplay))
                    r.AddError("--replay plays the recorded input; it cannot be used with --autoplay.");
            }
        });
        // Runs only when the parse result is invoked. FullName turns a relative path into an
        // absolute one based on the current directory, so a later change of directory does not
        // move the file; an option left out stays null.
        root.SetAction(parse => run(new RunOptions
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            UntilEnd = parse.GetValue(untilEnd),
            Seed = parse.GetValue(seed),
            Level = parse.GetValue(level),
            PrefsFile = parse.GetValue(prefs)?.FullName,
            DataDirectory = parse.GetValue(data)?.FullName,
            ScreenshotFile = parse.GetValue(screenshot)?.FullName,
            AudioOutFile = parse.GetValue(audioOut)?.FullName,
            Summary = parse.GetValue(summary),
            Validate = parse.GetValue(validate),
            DebugView = parse.GetValue(debugView),
            Gallery = parse.GetValue(gallery),
            Autoplay = parse.GetValue(autoplay),
            RecordFile = parse.GetValue(record)?.FullName,
            ReplayFile = parse.GetValue(replay)?.FullName,
            FullScreen = parse.GetValue(fullScreen),
            WindowSize = parse.GetValue(window),
            WriteIconFile = parse.GetValue(writeIcon)?.FullName,
        }));
        return root;
    }

    // Given alone, --gallery shows the bodies; a word after it picks the gallery.
    private static GalleryKind? GalleryChoice(System.CommandLine.Parsing.ArgumentResult result, ISet<string> optionNames)
    {
        if (result.Tokens.Count == 0) return GalleryKind.Bodies;
        string text = result.Tokens[0].Value;
        // The match is exact, so 'Places' with a capital is refused.
        switch (text)
        {
            case "bodies": return GalleryKind.Bodies;
            case "places": return GalleryKind.Places;
        }
        result.AddError(optionNames.Contains(text)
            ? $"--gallery takes 'bodies' or 'places' after it, not the option '{text}'."
            : $"--gallery shows 'bodies' or 'places', not '{text}'.");
        // In RunOptions a null gallery means the game, but this null comes with an error, so it
        // never gets that far.
        return null;
    }

    // A size as the player writes it: 1280x720 (an upper-case X or a multiplication sign too).
    private static (int Width, int Height)? WindowSize(System.CommandLine.Parsing.ArgumentResult result, ISet<string> optionNames)
    {
        string? text = Value(result, "--window", "a size such as 1280x720", optionNames);
        if (text == null) return null;
        // '1280x720' splits into two parts. '1280x' also gives two, but the empty second one fails
        // to parse, and '1x2x3' gives three.
        var parts = text.Split('x', 'X', '\u00d7');
        // Digits only: signs, spaces and thousands separators are refused, so '-5x720' gets the
        // format message rather than the range one.
        var number = System.Globalization.NumberStyles.None;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        // The count is tested first because parts[1] does not exist when there is no separator. A
        // number too large for an int fails here as well.
        if (parts.Length != 2 || !int.TryParse(parts[0], number, culture, out int width) || !int.TryParse(parts[1], number, culture, out int height))
        {
            result.AddError($"--window takes a size as WxH in pixels, such as 1280x720, not '{text}'.");
            return null;
        }
        if (!WindowPreferences.IsSide(width) || !WindowPreferences.IsSide(height))
        {
            result.AddError($"--window needs each side between {WindowPreferences.MinSide} and {WindowPreferences.MaxSide} pixels, not {width}x{height}.");
            return null;
        }
        return (width, height);
    }

    // Options with a value say in plain words what they expect.
    private static string? Value(System.CommandLine.Parsing.ArgumentResult result, string name, string what, ISet<string> optionNames)
    {
        // Null from this method means the error has already been added, so callers just return
        // null and do not report it twice.
        if (result.Tokens.Count == 0)
        {
            result.AddError($"{name} needs {what} after it.");
            return null;
        }
        string text = result.Tokens[0].Value;
        // The comparison is exact: '--summary' is refused, while '-5' goes through as a value for
        // '--seed'.
        if (optionNames.Contains(text))
        {
            result.AddError($"{name} needs {what} after it, not the option '{text}'.");
            return null;
        }
        return text;
    }

    /// <summary>
    /// The make function decides between a file and a folder. Nothing here looks at the disk, so a
    /// path that does not exist still parses.
    /// </summary>
    private static T? FilePath<T>(System.CommandLine.Parsing.ArgumentResult result, string name, string what, ISet<string> optionNames, Func<string, T> make) where T : FileSystemInfo
    {
        string? text = Value(result, name, what, optionNames);
        if (text == null) return null;
        // Tested before make, since a name of only spaces is a legal path on Unix and the
        // constructor would accept it.
        if (string.IsNullOrWhiteSpace(text))
        {
            result.AddError($"{name} needs {what} after it, not an empty name.");
            return null;
        }
        try
        {
            return make(text);
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            // The final full stop is trimmed because the exception's text sits inside brackets in
            // a longer sentence.
            result.AddError($"{name} needs {what} after it; '{text}' cannot be one ({e.Message.TrimEnd('.')}).");
            return null;
        }
    }

    /// <summary>
    /// Parses as long even for the int options, so '--seed 3000000000' is read as a number and then
    /// refused by the range check. Text beyond the range of long fails the parse instead.
    /// </summary>
    private static long? WholeNumber(System.CommandLine.Parsing.ArgumentResult result, string name, string what, long min, long max, ISet<string> optionNames)
    {
        string? text = Value(result, name, what, optionNames);
        if (text == null) return null;
        // A leading '+' or '-' is allowed, but spaces, decimal points and separators are not; the
        // invariant culture makes the result the same on every machine.
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"{name} takes a whole number, not '{text}'.");
            return null;
        }
        // Both bounds are inclusive.
        if (value < min || value > max)
        {
            result.AddError(min == int.MinValue ? $"{name} must be between {min} and {max}, not {value}." : $"{name} must be {min} or more, not {value}.");
            return null;
        }
        return value;
    }

    /// <summary>Parses and runs; parse errors print a clear message and give exit code 2.</summary>
    public static int Invoke(string[] args, Func<RunOptions, int> run)
    {
        var root = Build(run);
        var result = root.Parse(args);
        // Holds errors from the library, the custom parsers and the validator alike. Returning
        // here is what keeps run from seeing the placeholder nulls.
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) Console.Error.WriteLine("crossblade: " + error.Message);
            Console.Error.WriteLine("Try 'crossblade --help' for the options.");
            return UsageError;
        }
        // Calls the action, whose int is passed back as the exit code; '--help' and '--version'
        // are answered by the library without calling run.
        return result.Invoke();
    }
}
