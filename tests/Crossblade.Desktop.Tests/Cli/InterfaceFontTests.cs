/*
 * Damages the interface font inside a private copy of the program in one of three ways, then
 * starts that copy twice, once with --validate and once with a window. Both runs must exit with 1
 * and give the same reason on stderr. The copy and the window's preferences live in a folder made
 * for the one test case, which Dispose deletes.
 */
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>The interface font beside the program, broken: --validate and the window say the same.</summary>
[Collection(DisplayCollection.Name)]
public sealed class InterfaceFontTests : IDisposable
{
    private readonly VirtualScreen _screen = VirtualScreen.EnsureDisplay();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-font-cli-" + Guid.NewGuid().ToString("N"));

    public InterfaceFontTests() => Directory.CreateDirectory(_folder);

    [Theory]
    [InlineData("missing", "is missing")]
    [InlineData("a text file", "is not a TrueType font: its first bytes are not a font's")]
    [InlineData("cut short", "is not a TrueType font: its table directory runs past the end of the file")]
    public void A_broken_interface_font_is_refused_by_validate_and_by_the_window_alike(string how, string reason)
    {
        string program = ProgramCopy.Make(Path.Combine(_folder, "program"));
        string font = Path.Combine(_folder, "program", "data", "fonts", "Fredoka-Bold.ttf");
        // Sixteen bytes hold the 12-byte TrueType header and 4 bytes of the first 16-byte table
        // record, so the first bytes still look like a font and it is the table directory that
        // runs out.
        if (how == "missing") File.Delete(font);
        else if (how == "a text file") File.WriteAllText(font, "This is not a font.\n");
        else File.WriteAllBytes(font, File.ReadAllBytes(font)[..16]);

        var validate = ProgramRunner.Run(new[] { "--validate" }, program: program);
        Assert.Equal(1, validate.ExitCode);
        Assert.Contains($"{font}: the interface font {reason}", validate.Stderr);
        Assert.Contains("1 problem in", validate.Stderr);

        // The frame limit bounds the run: a window that did open would end by itself and fail on
        // the exit code instead of hanging the test.
        var window = ProgramRunner.Run(new[] { "--frames", "5", "--prefs", Path.Combine(_folder, $"{how}.json") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display }, program: program);
        Assert.Equal(1, window.ExitCode);
        Assert.Contains($"The interface font '{font}' {reason}", window.Stderr);
    }

    public void Dispose()
    {
        _screen.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
