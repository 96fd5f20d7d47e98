/*
 * Checks the opponents and countries files from disk to the enemy identities a game draws.
 * GameContent.Load reads both files and supplies a painted picture for each country, and
 * GameController joins an opponent to its flag by the country's exact name. The shipped data is
 * tested for size, unique names and distinct flags. Broken copies, made through Edit, show which
 * faults are only reported by ContentValidator and which stop the load with a DataException.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Crossblade.Game.Art.Flags;
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Game.Flow;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Tests.Content;

/// <summary>The authored opponents and their countries' flags: loaded, checked, painted and handed to the controller.</summary>
public class OpponentsAndCountriesTests
{
    private static GameContent Shipped() => GameContent.Load(TestData.ShippedData);

    /// <summary>
    /// Parses the file, lets the caller change the tree in place and writes it back over the same
    /// path. Pass only a copied data folder, since the file is overwritten.
    /// </summary>
    private static void Edit(TestData data, string file, Action<JsonObject> edit)
    {
        string path = Path.Combine(data.Folder, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(node);
        File.WriteAllText(path, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// These three helpers return live parts of the tree, not copies, so a change to the result is
    /// what Edit writes out. The index is the entry's position in the file, the same number the
    /// expected messages show.
    /// </summary>
    private static JsonObject Country(JsonObject root, int i) => root["countries"]![i]!.AsObject();

    private static JsonObject Flag(JsonObject root, int i) => Country(root, i)["flag"]!.AsObject();

    private static JsonObject Opponent(JsonObject root, int i) => root["opponents"]![i]!.AsObject();

    [Fact]
    public void The_shipped_opponents_and_countries_load_and_every_flag_is_a_picture_of_more_than_one_colour()
    {
        var content = Shipped();
        Assert.True(content.Opponents.Count >= 40, $"{content.Opponents.Count} opponents");
        Assert.True(content.Countries.Count >= 20, $"{content.Countries.Count} countries");
        // Names must be unique because the draws further down find an opponent's entry by name
        // alone.
        Assert.Equal(content.Opponents.Count, content.Opponents.Select(o => o.name).Distinct().Count());
        Assert.True(content.Opponents.Select(o => o.country).Distinct().Count() >= 20, "opponents come from many countries");

        foreach (var (country, flag) in content.Countries)
        {
            Assert.NotNull(flag);
            Assert.Equal((FlagPainter.DefaultWidth, FlagPainter.DefaultHeight), (flag!.Width, flag.Height));
            // A pixel takes four bytes, so pixel i starts at i * 4. Reading the four as one int
            // compares whole colours, and a single distinct value means a flat flag.
            int colours = Enumerable.Range(0, flag.Width * flag.Height).Select(i => BitConverter.ToInt32(flag.Pixels, i * 4)).Distinct().Count();
            Assert.True(colours > 1, $"{country}'s flag is one flat colour");
        }
        // No two countries share a picture: a copy-paste slip would show two nations under one flag.
        var signatures = content.Countries.Select(c => Convert.ToBase64String(c.flagIcon!.Pixels)).ToList();
        // Distinct would compare byte arrays by reference and find them all different, so the
        // pixels are compared as Base64 text.
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
    }

    [Fact]
    public void Flags_are_looked_up_by_exact_name_and_the_first_of_two_entries_wins()
    {
        var content = Shipped();
        var japan = content.Countries.First(c => c.country == "Japan").flagIcon;
        var impostor = new Picture("Impostor", 2, 2);
        // The controller is made without a game and its list filled by hand. The shipped entries
        // go in first, so the second "Japan" comes after the real one and must never be returned.
        var controller = new GameController();
        controller.countryList.AddRange(content.Countries);
        controller.countryList.Add(new GameController.CountryData("Japan", impostor));
        controller.countryList.Add(new GameController.CountryData("japan", impostor));

        // The lookup neither folds capitals nor trims spaces: "japan" finds its own entry, "JAPAN"
        // and "Japan " find nothing. A name without an entry gives null and does not throw.
        Assert.Same(japan, controller.GetCountryFlagIcon("Japan"));
        Assert.Same(impostor, controller.GetCountryFlagIcon("japan"));
        Assert.Null(controller.GetCountryFlagIcon("JAPAN"));
        Assert.Null(controller.GetCountryFlagIcon("Japan "));
        Assert.Null(controller.GetCountryFlagIcon(""));
        // Every shipped opponent finds its own country's flag.
        foreach (var opponent in content.Opponents)
            Assert.Same(content.Countries.First(c => c.country == opponent.country).flagIcon, controller.GetCountryFlagIcon(opponent.country));
    }

    [Fact]
    public void The_game_scene_hands_the_opponents_and_flags_to_the_controller_and_enemies_draw_named_identities()
    {
        using var game = new TestGame();
        game.Step(1);
        var content = game.Session.Content;
        var controller = game.Controller;
        // Equal compares the lists entry by entry, so the order must be kept as well.
        Assert.Equal(content.Opponents, controller.NpcDataList);
        Assert.Equal(content.Countries, controller.countryList);
        Assert.NotSame(content.Countries, controller.countryList); // the controller's list is its own
        Assert.Equal(content.EnemyModels, controller.enemyModels);

        var drawn = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var npc = controller.GetRandomNPC();
            // The drawn identity carries a name and a flag but is not asked for its country, so
            // the entry is found again by name and its flag looked up separately.
            var entry = content.Opponents.Single(o => o.name == npc.name);
            Assert.Same(controller.GetCountryFlagIcon(entry.country), npc.flagIcon);
            Assert.NotNull(npc.flagIcon);
            drawn.Add(npc.name);
        }
        // Even picks among 40 names would show nearly all of them in 200 draws, so a bound of 20
        // leaves ample room for chance while still catching a draw stuck on a few.
        Assert.True(drawn.Count > 20, $"only {drawn.Count} different opponents in 200 draws");
    }

    /// <summary>
    /// The rows lean on the order and content of the shipped files: Japan is countries[0] and has
    /// an emblem, countries[1] has three colours, countries[10] has a cross, and opponents[1] is
    /// Sakura Edge. Moving those entries breaks rows here although the data stays valid. Each edit
    /// makes one fault; removing the emblem, for instance, leaves the first flag with a single
    /// colour.
    /// </summary>
    public static TheoryData<string, string, Action<JsonObject>, string> BrokenFiles => new()
    {
        { "typo in a flag", "countries.json", c => Flag(c, 0)["colour"] = "#ffffff", "countries[0].flag.colour: unknown field" },
        { "short colour", "countries.json", c => Flag(c, 1)["colors"]![0] = "#0055a", "countries[1].flag.colors[0]: expected a colour such as" },
        { "colour that is not text", "countries.json", c => Flag(c, 1)["colors"]![1] = 255, "countries[1].flag.colors[1]: expected a colour such as \"#d52b1e\", found 255" },
        { "no colours", "countries.json", c => Flag(c, 1)["colors"] = new JsonArray(), "countries[1].flag.colors: a flag needs at least one colour" },
        { "empty country name", "countries.json", c => Country(c, 2)["country"] = "  ", "countries[2].country: is empty" },
        { "country twice", "countries.json", c => Country(c, 3)["country"] = "Japan", "countries[3].country: \"Japan\" is already listed at countries[0]" },
        { "country twice in other capitals", "countries.json", c => Country(c, 3)["country"] = "JAPAN", "countries[3].country: \"JAPAN\" differs only in capitals from the country at countries[0]" },
        { "unknown emblem shape", "countries.json", c => Flag(c, 0)["emblem"]!["shape"] = "heart", "countries[0].flag.emblem.shape: expected one of \"circle\"" },
        { "emblem off the flag", "countries.json", c => Flag(c, 0)["emblem"]!["x"] = 1.5, "countries[0].flag.emblem.x: 1.5 is outside 0..1" },
        { "stripes the wrong way", "countries.json", c => Flag(c, 1)["stripes"] = "diagonal", "countries[1].flag.stripes: expected \"horizontal\" or \"vertical\"" },
        { "a weight per colour", "countries.json", c => Flag(c, 1)["weights"] = new JsonArray(1, 2), "countries[1].flag.weights: gives 2 weights for 3 colours" },
        { "a flat flag", "countries.json", c => Flag(c, 0).Remove("emblem"), "countries[0].flag: paints one flat colour" },
        { "cross without colour", "countries.json", c => Flag(c, 10)["cross"]!.AsObject().Remove("color"), "countries[10].flag.cross.color: missing" },
        { "no flag", "countries.json", c => Country(c, 4).Remove("flag"), "countries[4].flag: missing" },
        { "no opponents", "opponents.json", o => o["opponents"] = new JsonArray(), "opponents: the list is empty" },
        { "empty opponent name", "opponents.json", o => Opponent(o, 0)["name"] = "", "opponents[0].name: is empty" },
        { "opponent twice", "opponents.json", o => Opponent(o, 5)["name"] = Opponent(o, 1)["name"]!.GetValue<string>(), "opponents[5].name: \"Sakura Edge\" is already listed at opponents[1]" },
        { "name too long for the display", "opponents.json", o => Opponent(o, 2)["name"] = "The Unbearably Long Named One", "opponents[2].name: \"The Unbearably Long Named One\" is 29 characters long" },
        { "typo in an opponent", "opponents.json", o => Opponent(o, 3)["nation"] = "France", "opponents[3].nation: unknown field" },
        { "opponent without country", "opponents.json", o => Opponent(o, 3).Remove("country"), "opponents[3].country: missing" },
        { "country nobody drew", "opponents.json", o => Opponent(o, 4)["country"] = "Atlantis", "opponents[4].country: \"Atlantis\" has no entry in countries.json, so this opponent shows no flag" },
        { "country in the wrong capitals", "opponents.json", o => Opponent(o, 4)["country"] = "france", "opponents[4].country: \"france\" has no entry in countries.json (countries.json spells it \"France\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_opponents_or_countries_file_is_reported_with_its_place(string what, string file, Action<JsonObject> breakIt, string expected)
    {
        using var data = TestData.CopyOfShipped();
        Edit(data, file, breakIt);
        // A damaged country entry must not bring further problems from opponents who name that
        // country: exactly one is expected, in the edited file.
        var problem = Assert.Single(ContentValidator.Validate(data.Folder));
        Assert.Equal(file, problem.File);
        Assert.True(problem.ToString().Contains(expected, StringComparison.Ordinal), $"{what}: {problem}");
    }

    [Theory]
    [InlineData("opponents.json")]
    [InlineData("countries.json")]
    public void A_missing_or_malformed_file_stops_the_game_with_a_clear_message(string file)
    {
        using var data = TestData.CopyOfShipped();
        // The file is deleted first and written again below under the same path, so one copy
        // serves both cases.
        File.Delete(Path.Combine(data.Folder, file));
        var missing = Assert.Throws<DataException>(() => GameContent.Load(data.Folder));
        Assert.Equal($"{file}: missing", Assert.Single(missing.Problems).ToString());

        File.WriteAllText(Path.Combine(data.Folder, file), "{ \"countries\": [ { \"country\": \"Japan\", }");
        var broken = Assert.Throws<DataException>(() => GameContent.Load(data.Folder));
        Assert.StartsWith($"{file}: line 1, column", Assert.Single(broken.Problems).ToString());
    }

    [Fact]
    public void An_opponent_from_a_country_without_a_flag_still_plays_and_shows_no_flag()
    {
        using var data = TestData.CopyOfShipped();
        Edit(data, "opponents.json", o =>
        {
            // With Nemo as the only opponent, the random draw has one possible result.
            o["opponents"] = new JsonArray(new JsonObject { ["name"] = "Nemo", ["country"] = "Nowhere" });
        });
        Assert.Single(ContentValidator.Validate(data.Folder)); // reported to the author ...
        using var game = new TestGame(data.Folder);              // ... but no reason to stop the game
        game.Step(1);
        // The expected NPC is a new object, so this relies on NPC comparing by value. The missing
        // country leaves the flag null and the name intact.
        Assert.Equal(new GameController.NPC("Nemo", null), game.Controller.GetRandomNPC());
    }
}
