/*
 * Checks a copy of the program as a player would have it: which data folder it reads, what
 * --write-icon writes or refuses, and what the Linux launcher entry says. The tests that need a
 * whole installation make one with ProgramCopy under a temporary folder and run it as a separate
 * process. The launcher files are read from the packaging folder in the test's own output. ReadPng
 * decodes icons through raylib, so that they can be compared with the painter's pixels.
 */
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Game.Art.Interface;
using Raylib_cs;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>
/// What a player's copy of the game relies on: its data found beside the program wherever it is
/// started from, and the launcher entry and icon a Linux publish puts beside it.
/// </summary>
public sealed class PublishedFolderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-published-" + Guid.NewGuid().ToString("N"));

    public PublishedFolderTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void The_data_beside_the_program_is_read_when_it_is_started_from_another_folder()
    {
        string program = ProgramCopy.Make(Path.Combine(_folder, "program"));
        // The folder it is started from has a data folder of its own, broken: reading that one would fail.
        string elsewhere = Path.Combine(_folder, "elsewhere");
        Directory.CreateDirectory(Path.Combine(elsewhere, "data", "fonts"));
        File.WriteAllText(Path.Combine(elsewhere, "data", "tuning.json"), "{ not json");

        // The program path and the working directory differ on purpose. Only data looked up beside
        // the program can pass, because the working folder's tuning.json is not valid JSON.
        var validate = ProgramRunner.Run(new[] { "--validate" }, program: program, workingDirectory: elsewhere);
        Assert.True(validate.ExitCode == 0, validate.Stderr);
        Assert.Contains($"{Path.Combine(_folder, "program", "data")}: all data files are valid.", validate.Stdout);

        var run = ProgramRunner.Run(new[] { "--headless", "--frames", "30", "--seed", "1", "--prefs", "p.json", "--summary" }, program: program, workingDirectory: elsewhere);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("\"frames\":30", run.Stdout);
        // The opposite rule from the data: a relative path given by the user is resolved against
        // the working folder, not the program's.
        Assert.True(File.Exists(Path.Combine(elsewhere, "p.json")), "a relative --prefs is the working folder's");
    }

    [Fact]
    public void The_kept_launcher_icon_and_the_one_written_by_the_program_are_the_painters_icon()
    {
        var result = ProgramRunner.Run(new[] { "--write-icon", "icons/crossblade.png" }, workingDirectory: _folder);
        Assert.True(result.ExitCode == 0, result.Stderr);
        string written = Path.Combine(_folder, "icons", "crossblade.png");
        // The icons folder did not exist before, so the program has to create it, and a temporary
        // file left beside the icon would show up in this listing.
        Assert.Equal(new[] { "crossblade.png" }, Directory.GetFiles(Path.GetDirectoryName(written)!).Select(Path.GetFileName));

        var painted = CrossedBladesIcon.Paint(CrossedBladesIcon.LargestSize).Pixels;
        // The file the Linux publish carries is kept in the repository; after a change to the
        // painter it is written again with --write-icon.
        foreach (string file in new[] { written, Path.Combine(AppContext.BaseDirectory, "packaging", "linux", "crossblade.png") })
        {
            var (width, height, pixels) = ReadPng(file);
            // The size is compared first because the next step pairs bytes by index, which means
            // the same pixel only when both pictures have equal dimensions.
            Assert.Equal((CrossedBladesIcon.LargestSize, CrossedBladesIcon.LargestSize), (width, height));
            // A difference of 1 per channel byte is accepted: 200 against 201 passes, 200 against
            // 202 is counted. The subtraction is done in int, so 10 against 12 gives -2 and then
            // 2, without wrapping round.
            int differing = pixels.Where((b, i) => Math.Abs(b - painted[i]) > 1).Count();
            Assert.True(differing == 0, $"{file}: {differing} bytes differ from the painted icon (write it again with --write-icon)");
        }
    }

    [Theory]
    [InlineData("a folder", "is a directory, not a file")]
    [InlineData("a device", "not a regular file")]
    [InlineData("the interface font", "is the interface font")]
    public void An_icon_path_that_is_no_file_of_its_own_is_refused_before_anything_is_written(string what, string reason)
    {
        string program = ProgramCopy.Make(Path.Combine(_folder, "program"));
        string target = what switch
        {
            "a folder" => Path.Combine(_folder, "program", "data"),
            "a device" => "/dev/null",
            _ => Path.Combine(_folder, "program", "data", "fonts", "Fredoka-Bold.ttf"),
        };
        // Sorted because the order of a directory listing is not guaranteed, and copied into a
        // list so that it is taken now and not during the later comparison.
        var before = Directory.GetFileSystemEntries(_folder, "*", SearchOption.AllDirectories).Order().ToList();
        // The listing holds paths only, so a font overwritten in place would not change it; the
        // length is kept as well for that case.
        long fontLength = new FileInfo(Path.Combine(_folder, "program", "data", "fonts", "Fredoka-Bold.ttf")).Length;

        var result = ProgramRunner.Run(new[] { "--write-icon", target }, program: program);

        Assert.Equal(2, result.ExitCode);
        // The space after the path makes the match end there: without it, a message about
        // data/fonts would also satisfy the case whose target is data.
        Assert.Contains($"--write-icon {target} ", result.Stderr);
        Assert.Contains(reason, result.Stderr);
        Assert.Equal(before, Directory.GetFileSystemEntries(_folder, "*", SearchOption.AllDirectories).Order().ToList());
        Assert.Equal(fontLength, new FileInfo(Path.Combine(_folder, "program", "data", "fonts", "Fredoka-Bold.ttf")).Length);
    }

    [Fact]
    public void The_launcher_entry_names_the_game_its_program_and_its_icon()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "packaging", "linux");
        // Blank lines and comments are dropped first, so index 0 is the first meaningful line,
        // which has to be the group header.
        var lines = File.ReadAllLines(Path.Combine(folder, "crossblade.desktop")).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        Assert.Equal("[Desktop Entry]", lines[0]);
        // A second group would have its keys mixed into the one dictionary below, so only a single
        // header is accepted.
        Assert.DoesNotContain(lines.Skip(1), l => l.StartsWith('['));
        // Splitting into at most two parts keeps later equals signs in the value: A=b=c gives key
        // A and value b=c. A line without one gets an empty value, and a repeated key makes
        // ToDictionary throw, which fails the test.
        var keys = lines.Skip(1).Select(l => l.Split('=', 2)).ToDictionary(kv => kv[0].Trim(), kv => kv.Length > 1 ? kv[1].Trim() : "");

        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Crossblade", keys["Name"]);
        Assert.Equal("crossblade", keys["Exec"]);
        // The icon is named without its ending, as launchers look it up, and is the file beside it.
        Assert.Equal("crossblade", keys["Icon"]);
        Assert.True(File.Exists(Path.Combine(folder, keys["Icon"] + ".png")));
        Assert.Equal("false", keys["Terminal"]);
        // A list ends with a semicolon.
        Assert.EndsWith(";", keys["Categories"]);
        // Compares whole entries, so a category that merely contains the word Game is not enough.
        Assert.Contains("Game", keys["Categories"].Split(';'));
    }

    private static unsafe (int Width, int Height, byte[] Pixels) ReadPng(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            // Raylib reports a failed load through a null data pointer, not an exception, so this
            // has to be checked before the memory is read.
            Assert.True(image.Data != null, $"{path} is not a picture raylib can read");
            // The conversion fixes the layout at 4 bytes per pixel, which the length below relies
            // on. It can replace the native buffer, so the image goes by reference and its pointer
            // is read only afterwards.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Copied into a managed array because UnloadImage frees the native buffer before the
            // caller sees the result.
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
