using Crossblade.Game.Art.Flags;
using Crossblade.Game.Data;
using Crossblade.Game.Flow;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Content;

/// <summary>
/// Reads and checks data/countries.json: <c>{ "countries": [ { "country": "Japan", "flag": { ... } }, ... ] }</c>,
/// the flag in the language described on <see cref="FlagPainter"/>, and paints every flag. Country
/// names must be unique (opponents find their flag by exact name) and every flag must show more
/// than one colour. A file with any problem gives no countries.
/// </summary>
internal static class CountriesFile
{
    public static List<GameController.CountryData>? Read(string path, string displayName, List<DataProblem> problems) =>
        UniqueListFile.Read(path, displayName, problems, "countries", ["country", "flag"],
            "the list is empty; opponents need countries to show their flags", ReadCountry);

    private static GameController.CountryData? ReadCountry(UniqueListFile.Entry entry)
    {
        entry.CheckName(
            repeated: static (name, first) => $"\"{name}\" is already listed at {first}; each country needs one entry",
            capitalsApart: static (name, similar) => $"\"{name}\" differs only in capitals from the country at {similar}; flags are found by the exact name, so keep one spelling");

        var r = entry.Reader;
        string flagPlace = JsonReader.Join(entry.Place, "flag");
        FlagDescription? flag = null;
        if (r.TryGet(entry.Element, entry.Place, "flag", true, out var flagElement)) flag = FlagReader.Read(r, flagElement, flagPlace);
        if (flag == null || entry.Name is not { } name || entry.HasProblems) return null;
        var picture = FlagPainter.Paint(flag, name: "Flag." + name);
        if (!IsFlat(picture)) return new GameController.CountryData(name, picture);
        r.Problem(flagPlace, "paints one flat colour; give it a second band colour, a cross or an emblem so that it reads as a flag");
        return null;
    }

    private static bool IsFlat(Picture picture)
    {
        var pixels = picture.Pixels;
        for (int i = 4; i < pixels.Length; i++)
            if (pixels[i] != pixels[i % 4]) return false;
        return true;
    }
}
