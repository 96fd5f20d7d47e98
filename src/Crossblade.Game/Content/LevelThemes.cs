namespace Crossblade.Game.Content;

/// <summary>The places a level file may name as its theme.</summary>
public static class LevelThemes
{
    public static readonly string[] Names = { "meadow", "canyon", "snow", "autumn", "dusk" };
}
