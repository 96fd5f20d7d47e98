/*
 * Checks JsonPreferenceStore against real files: writing through links, the lock that lets one
 * store at a time own a file, and saving past a leftover temporary file. The tests change values
 * through a store and then read the file with ReadFile, which does not go through the store, so
 * memory and disk are compared separately. The order in which stores are opened and disposed
 * matters, since the first one open holds the lock and a later one on the same file keeps its
 * changes in memory.
 */
using System.Text.Json;
using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Storage;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Storage;

/// <summary>The preferences file when it is a link, and when two games use it at once.</summary>
public sealed class JsonPreferenceStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-store-" + Guid.NewGuid().ToString("N"));

    public JsonPreferenceStoreTests() => Directory.CreateDirectory(_folder);

    private string At(params string[] parts) => Path.Combine(new[] { _folder }.Concat(parts).ToArray());

    /// <summary>
    /// Expects a flat object of whole numbers: GetInt32 throws on any other value and ToDictionary
    /// throws on a repeated name, so a malformed save fails the test.
    /// </summary>
    private static Dictionary<string, int> ReadFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    [Theory]
    [InlineData("a file", false)]
    [InlineData("nothing yet", false)]
    [InlineData("a file", true)]
    public void A_link_is_written_through_to_its_target_and_stays_a_link(string target, bool chain)
    {
        if (!HostileFiles.Supported) return;
        string real = At("elsewhere", "real.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        if (target == "a file") File.WriteAllText(real, "{ \"Money\": 5 }");
        string link = At("config", "preferences.json");
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        // The inner call runs first and gives back the path of middle.json, which makes the chain
        // preferences.json to middle.json to real.json.
        if (chain) HostileFiles.LinkTo(link, HostileFiles.LinkTo(At("config", "middle.json"), real));
        else HostileFiles.LinkTo(link, real);

        // The store has to be disposed before the file is opened again below, or the reopened one
        // would find it locked.
        using (var store = new JsonPreferenceStore(link))
        {
            // With no file behind the link the store still opens, and a name it does not know
            // reads as 0.
            Assert.Equal(target == "a file" ? 5 : 0, store.GetInt("Money"));
            Assert.Equal(real, store.FilePath);
            store.SetInt("Level", 3);
            Assert.Null(store.LastWriteError);
        }

        // LinkTarget gives only the next hop, so for a chain the expected value is middle.json and
        // not the real file.
        Assert.Equal(chain ? At("config", "middle.json") : real, new FileInfo(link).LinkTarget);
        Assert.Equal(3, ReadFile(real)["Level"]);
        // The new file was written beside the target and renamed over it: nothing is left behind.
        Assert.Equal(new[] { "real.json", "real.json.lock" }, Directory.GetFiles(Path.GetDirectoryName(real)!).Select(Path.GetFileName).Order());
        Assert.DoesNotContain(Directory.GetFiles(At("config")), f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.EndsWith(".lock", StringComparison.Ordinal));
        using var reopened = new JsonPreferenceStore(link);
        Assert.Equal(3, reopened.GetInt("Level"));
    }

    [Fact]
    public void A_second_store_on_the_same_file_reads_it_but_keeps_its_own_changes_in_memory()
    {
        string path = At("preferences.json");
        var firstLog = new DebugLog();
        var first = new JsonPreferenceStore(path, firstLog);
        first.SetInt("Money", 10);

        var log = new DebugLog();
        var second = new JsonPreferenceStore(path, log);
        // The first store is still open and has not been flushed by hand, so reading 10 here shows
        // that SetInt had already written the file.
        Assert.Equal(10, second.GetInt("Money"));
        Assert.NotNull(second.InMemoryOnlyReason);
        Assert.Equal($"Preferences file {path} is in use by another Crossblade that is running; this game reads it but keeps its own progress in memory only.", Assert.Single(log.Lines));
        second.SetInt("Money", 99);
        Assert.Equal(99, second.GetInt("Money"));
        Assert.Equal(10, ReadFile(path)["Money"]);

        // The game that holds the file goes on writing it.
        first.SetInt("Level", 2);
        // Comparing the whole dictionary shows that the 99 set in the second store did not slip
        // into the file with the first store's next save.
        Assert.Equal(new Dictionary<string, int> { ["Money"] = 10, ["Level"] = 2 }, ReadFile(path));
        Assert.Empty(firstLog.Lines);

        // Once it has ended, the next game holds the file.
        first.Dispose();
        second.Dispose();
        using var third = new JsonPreferenceStore(path, log);
        Assert.Null(third.InMemoryOnlyReason);
        third.SetInt("Money", 11);
        Assert.Equal(11, ReadFile(path)["Money"]);
        // The log is shared with the second store, whose one line is still the only one: the third
        // store had nothing to report.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_lock_belongs_to_the_file_a_link_leads_to()
    {
        if (!HostileFiles.Supported) return;
        string real = At("real.json");
        // Opened first, so this store holds the lock even though real.json does not exist yet.
        using var direct = new JsonPreferenceStore(real);
        using var throughLink = new JsonPreferenceStore(HostileFiles.LinkTo(At("link.json"), real));
        Assert.NotNull(throughLink.InMemoryOnlyReason);
        throughLink.SetInt("Money", 1);
        // The direct store sets nothing, so a file here could only have come from the store that
        // was opened through the link.
        Assert.False(File.Exists(real));
    }

    [Fact]
    public async Task Whatever_was_left_under_the_temporary_name_does_not_stop_a_save()
    {
        if (!HostileFiles.Supported) return;
        string path = At("preferences.json");
        // The pipe takes the very name the save uses for its temporary file, so the save has to
        // get rid of it before writing.
        HostileFiles.Fifo(path + ".tmp");
        using var store = new JsonPreferenceStore(path);
        // Opening the pipe to write would wait for a reader: the guard only turns that into a failure.
        var save = Task.Run(() => store.SetInt("Money", 3));
        Assert.Same(save, await Task.WhenAny(save, Task.Delay(TimeSpan.FromSeconds(60))));
        Assert.Null(store.LastWriteError);
        Assert.Equal(3, ReadFile(path)["Money"]);
        Assert.False(File.Exists(path + ".tmp"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
