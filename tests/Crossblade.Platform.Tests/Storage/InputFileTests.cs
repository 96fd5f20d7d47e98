/*
 * Checks what InputFile tells about a path before it is opened, and how it reads a file under a
 * byte limit. The tests work on real files, links and pipes in a temporary folder that the
 * constructor creates and Dispose removes. Make turns the kind named in a theory row into a path,
 * so the rows stay plain constants and the entry is made only when the test runs. Tests that need
 * links, pipes or devices return early, and so count as passed, where HostileFiles.Supported is
 * false.
 */
using Crossblade.Platform.Storage;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Storage;

/// <summary>Files from outside are looked at before they are opened and read within a limit.</summary>
public sealed class InputFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a folder of its
    /// own and fixed names such as "link" cannot collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-input-" + Guid.NewGuid().ToString("N"));

    public InputFileTests() => Directory.CreateDirectory(_folder);

    private string At(string name) => Path.Combine(_folder, name);

    /// <summary>Makes the named kind of path in the folder and gives its path.</summary>
    private string Make(string kind) => kind switch
    {
        "file" => Write("file", "abc"),
        "empty file" => Write("empty", ""),
        "directory" => Directory.CreateDirectory(At("dir")).FullName,
        "missing" => At("nothing-here"),
        "under a file" => Path.Combine(Write("plain", "x"), "inside"),
        "fifo" => HostileFiles.Fifo(At("pipe")),
        "link to a file" => HostileFiles.LinkTo(At("link"), Write("target", "abcd")),
        "link to /dev/zero" => HostileFiles.LinkTo(At("zero"), "/dev/zero"),
        "/dev/zero" => "/dev/zero",
        "dangling link" => HostileFiles.LinkTo(At("dangling"), At("gone")),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Gives the path back so that a call can stand directly as the target of a link or as the
    /// parent in Make.
    /// </summary>
    private string Write(string name, string text)
    {
        File.WriteAllText(At(name), text);
        return At(name);
    }

    [Theory]
    [InlineData("file", FileKind.Regular, 3)]
    [InlineData("empty file", FileKind.Regular, 0)]
    [InlineData("directory", FileKind.Directory, 0)]
    [InlineData("missing", FileKind.Missing, 0)]
    [InlineData("under a file", FileKind.Missing, 0)]
    [InlineData("fifo", FileKind.Fifo, 0)]
    [InlineData("link to a file", FileKind.Regular, 4)]
    [InlineData("link to /dev/zero", FileKind.CharacterDevice, 0)]
    [InlineData("dangling link", FileKind.Missing, 0)]
    public void Inspect_tells_what_a_path_leads_to_without_opening_it(string kind, FileKind expected, long length)
    {
        if (!HostileFiles.Supported) return;
        var facts = InputFile.Inspect(Make(kind));
        Assert.Equal(expected, facts.Kind);
        // A link reports the length of what it leads to: "target" holds "abcd", so 4. Whatever is
        // not a regular file reports 0.
        Assert.Equal(length, facts.Length);
    }

    [Fact]
    public void Two_paths_of_one_file_share_an_identity_and_a_link_names_its_target()
    {
        if (!HostileFiles.Supported) return;
        string target = Write("real", "1");
        string link = HostileFiles.LinkTo(At("alias"), target);
        HostileFiles.HardLinkTo(At("hard"), target);
        var facts = InputFile.Inspect(link);
        Assert.Equal(target, facts.LinkTarget);
        Assert.Equal(InputFile.Inspect(target).Identity, facts.Identity);
        Assert.Equal(InputFile.Inspect(target).Identity, InputFile.Inspect(At("hard")).Identity);
        // "other" holds the same text as "real", so the identity cannot come from the content.
        Assert.NotEqual(InputFile.Inspect(target).Identity, InputFile.Inspect(Write("other", "1")).Identity);
    }

    [Theory]
    [InlineData("fifo", "is a named pipe (FIFO), not a regular file")]
    [InlineData("link to /dev/zero", "leads to /dev/zero, which is a character device, not a regular file")]
    [InlineData("/dev/zero", "is a character device, not a regular file")]
    [InlineData("directory", "is a directory, not a file")]
    public async Task Reading_refuses_what_is_not_a_regular_file_at_once(string kind, string reason)
    {
        if (!HostileFiles.Supported) return;
        string path = Make(kind);
        // Opening a pipe would wait for a writer for ever: the guard only turns such a hang into a failure.
        var read = Task.Run(() => InputFile.ReadAllBytes(path, 1024));
        // WhenAny gives the task that ended first, so Same fails if the delay won the race.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(60))));
        var e = await Assert.ThrowsAsync<NotARegularFileException>(() => read);
        Assert.Equal(reason, e.Reason);
        Assert.Equal($"{path} {reason}.", e.Message);
    }

    [Fact]
    public void Reading_stops_at_its_limit()
    {
        string path = Write("sized", new string('x', 100));
        // The limit is inclusive: 100 bytes pass a limit of 100 and are refused at 99. A refused
        // read throws and does not return a shortened array.
        Assert.Equal(100, InputFile.ReadAllBytes(path, 100).Length);
        var e = Assert.Throws<FileTooLargeException>(() => InputFile.ReadAllBytes(path, 99));
        Assert.Equal("is 100 bytes; at most 99 bytes is read", e.Reason);
        Assert.Throws<FileNotFoundException>(() => InputFile.ReadAllBytes(At("absent"), 100));
        Assert.Empty(InputFile.ReadAllBytes(Write("none", ""), 100));
    }

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that passed; exceptions other than
        // IOException still come through.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
