/*
 * Points tests at the data folder beside the test binaries and makes private copies of it for
 * tests that change files. The constructor is private, so an instance comes from CopyOfShipped,
 * which copies the whole tree under the temporary folder. The write, delete and edit methods then
 * work inside that copy, and Dispose deletes it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crossblade.Game.Tests.Fixtures;

/// <summary>The shipped data folder, and throw-away copies of it that a test can change.</summary>
public sealed class TestData : IDisposable
{
    public static string ShippedData => Path.Combine(AppContext.BaseDirectory, "data");

    private TestData(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>A copy of the shipped data in a new temporary folder.</summary>
    public static TestData CopyOfShipped()
    {
        string folder = Path.Combine(Path.GetTempPath(), "crossblade-test-" + Guid.NewGuid().ToString("N"));
        Copy(ShippedData, folder);
        return new TestData(folder);
    }

    private static void Copy(string from, string to)
    {
        // Creating the target first lets File.Copy succeed; each subfolder then does the same for
        // itself through the recursion.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public string LevelPath(int n) => Path.Combine(Folder, "levels", $"Level-{n}.json");

    public void WriteLevel(int n, string json) => File.WriteAllText(LevelPath(n), json);

    public void DeleteLevel(int n) => File.Delete(LevelPath(n));

    /// <summary>Changes a level file through its JSON tree.</summary>
    public void EditLevel(int n, Action<JsonObject> edit)
    {
        var node = JsonNode.Parse(File.ReadAllText(LevelPath(n)))!.AsObject();
        // The file is written only after the edit returns, so an edit that throws leaves it as it
        // was.
        edit(node);
        File.WriteAllText(LevelPath(n), node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Changes tuning.json through its JSON tree.</summary>
    public void EditTuning(Action<JsonObject> edit)
    {
        string path = Path.Combine(Folder, "tuning.json");
        var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(node);
        File.WriteAllText(path, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so disposing again after the folder has
        // gone does nothing.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
