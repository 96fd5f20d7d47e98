using System.Text.Json;
using Crossblade.Game.Data;

namespace Crossblade.Game.Content;

/// <summary>
/// Reads a data file that holds one list of named entries, <c>{ "list": [ { … }, … ] }</c>: the root
/// and every entry are objects with only their known keys, each entry has a name, the names are
/// unique within the list (<see cref="Entry.CheckName"/>), and the list may not be empty. A file with any problem gives no
/// list. What an entry holds, and what else is checked of it, is the caller's.
/// </summary>
internal static class UniqueListFile
{
    /// <summary>
    /// The entries of the list under <paramref name="listKey"/> that <paramref name="readEntry"/>
    /// makes without a problem, each named by the first of <paramref name="entryKeys"/>; null when
    /// the file has any problem. An empty list is a problem, reported with <paramref name="emptyMessage"/>.
    /// </summary>
    public static List<T>? Read<T>(string path, string displayName, List<DataProblem> problems,
        string listKey, string[] entryKeys, string emptyMessage, Func<Entry, T?> readEntry) where T : struct
    {
        int before = problems.Count;
        using var doc = JsonReader.Parse(path, displayName, problems);
        if (doc == null) return null;
        var r = new JsonReader(displayName, problems);
        var root = doc.RootElement;
        if (!r.IsObject(root, "")) return null;
        r.OnlyKnown(root, "", listKey);

        var entries = new List<T>();
        var names = new Names();
        foreach (var (item, place) in r.Array(root, "", listKey, required: true))
        {
            if (!r.IsObject(item, place)) continue;
            r.OnlyKnown(item, place, entryKeys);
            var entry = new Entry(r, item, place, entryKeys[0], names);
            if (readEntry(entry) is { } value && !entry.HasProblems) entries.Add(value);
        }
        if (entries.Count == 0 && problems.Count == before) r.Problem(listKey, emptyMessage);
        return problems.Count == before ? entries : null;
    }

    /// <summary>What is wrong with a display name, or null: it must have letters and no spaces at its ends.</summary>
    public static string? NameFault(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "is empty";
        if (name.Trim().Length != name.Length) return $"\"{name}\" has spaces at its start or end";
        return null;
    }

    /// <summary>One entry of the list, an object with only its known keys, read after the entries before it.</summary>
    public readonly struct Entry
    {
        private readonly Names _names;
        private readonly int _problemsBefore;

        internal Entry(JsonReader reader, JsonElement element, string place, string nameKey, Names names)
        {
            Reader = reader;
            Element = element;
            Place = place;
            _names = names;
            _problemsBefore = reader.Problems.Count;
            NamePlace = JsonReader.Join(place, nameKey);
            Name = reader.String(element, place, nameKey, required: true);
        }

        public JsonReader Reader { get; }

        public JsonElement Element { get; }

        /// <summary>Where the entry stands in the file, as problems name it ("list[2]").</summary>
        public string Place { get; }

        /// <summary>The entry's name; null when it has none (a problem already reported).</summary>
        public string? Name { get; }

        /// <summary>Where the entry's name stands, as problems name it ("list[2].name").</summary>
        public string NamePlace { get; }

        /// <summary>Whether a problem has been reported since this entry began.</summary>
        public bool HasProblems => Reader.Problems.Count != _problemsBefore;

        /// <summary>
        /// Reports the first thing wrong with the entry's <see cref="Name"/>: a <see cref="NameFault"/>, then
        /// <paramref name="ownFault"/>, then the name of an earlier entry given again
        /// (<paramref name="repeated"/>, told where it stands first), then, with
        /// <paramref name="capitalsApart"/>, a name that differs from an earlier one only in
        /// capitals. The name is then counted in for the entries after it (the first place a name
        /// stands at is the one told).
        /// </summary>
        public void CheckName(Func<string, string, string> repeated,
            Func<string, string?>? ownFault = null, Func<string, string, string>? capitalsApart = null)
        {
            if (Name is not { } name) return;
            if ((NameFault(name) ?? ownFault?.Invoke(name)) is { } fault) Reader.Problem(NamePlace, fault);
            else if (_names.Exact.TryGetValue(name, out var first)) Reader.Problem(NamePlace, repeated(name, first));
            else if (capitalsApart != null && _names.IgnoringCase.TryGetValue(name, out var similar)) Reader.Problem(NamePlace, capitalsApart(name, similar));
            _names.Exact.TryAdd(name, Place);
            _names.IgnoringCase.TryAdd(name, Place);
        }
    }

    /// <summary>The names of the entries read so far, each with the place it stands at first.</summary>
    internal sealed class Names
    {
        public readonly Dictionary<string, string> Exact = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> IgnoringCase = new(StringComparer.OrdinalIgnoreCase);
    }
}
