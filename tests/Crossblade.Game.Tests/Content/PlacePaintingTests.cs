using Crossblade.Game.Art.Places;
using Crossblade.Game.Content;

namespace Crossblade.Game.Tests.Content;

/// <summary>The place a host paints ahead of a level is the one the level is built with; a level file it cannot use is simply not painted for.</summary>
public class PlacePaintingTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "crossblade-place-paint-" + Guid.NewGuid().ToString("N"));

    public PlacePaintingTests() => Directory.CreateDirectory(Path.Combine(_data, "levels"));

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private void WriteLevel(int number, string text) => File.WriteAllText(Path.Combine(_data, "levels", $"Level-{number}.json"), text);

    public static TheoryData<string?> Unusable => new()
    {
        null, // no file at all
        "not json {",
        "[1, 2]",
        "{\"theme\": 7}",
        "{\"theme\": \"moon\"}",
        "{\"ground\": []}",
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_level_without_a_usable_place_gives_nothing_to_paint(string? text)
    {
        if (text != null) WriteLevel(3, text);
        Assert.Empty(GameContent.PlacePaintings(_data, 3));
    }

    [Fact]
    public async Task Painting_ahead_makes_the_very_pictures_the_level_then_uses()
    {
        WriteLevel(2, "{\"theme\": \"canyon\", \"ground\": []}");
        var paintings = GameContent.PlacePaintings(_data, 2);
        Assert.Equal(3, paintings.Count);
        // At once, as a host on spare cores would; each is painted once whoever asks first.
        await Task.WhenAll(paintings.Select(Task.Run));
        var look = PlaceLooks.Find("canyon")!;
        var ground = PlacePictures.Ground(look);
        Assert.Same(ground, PlacePictures.Ground(look));
        Assert.NotSame(ground, PlacePictures.Road(look));
        Assert.Contains(ground.Pixels, b => b != 0);
    }
}
