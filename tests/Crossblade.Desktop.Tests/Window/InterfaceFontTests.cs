using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>The font file is looked at before raylib reads it: a pipe or a device would hang or crash it.</summary>
public sealed class InterfaceFontTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-font-" + Guid.NewGuid().ToString("N"));

    public InterfaceFontTests() => Directory.CreateDirectory(_folder);

    [Theory]
    [InlineData("fifo", "is a named pipe (FIFO), not a regular file")]
    [InlineData("link to /dev/zero", "leads to /dev/zero, which is a character device, not a regular file")]
    [InlineData("directory", "is a directory, not a file")]
    [InlineData("missing", "is missing")]
    public async Task A_font_path_that_is_no_font_file_is_refused_before_raylib_opens_it(string kind, string reason)
    {
        if (!HostileFiles.Supported) return;
        string path = Path.Combine(_folder, "font.ttf");
        if (kind == "fifo") HostileFiles.Fifo(path);
        else if (kind == "link to /dev/zero") HostileFiles.LinkTo(path, "/dev/zero");
        else if (kind == "directory") Directory.CreateDirectory(path);
        // No window is open: the check comes before raylib. The guard only turns a hang into a failure.
        var load = Task.Run(() => InterfaceFont.Load(path));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(60))));
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => load);
        Assert.Contains(reason, e.Message);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
