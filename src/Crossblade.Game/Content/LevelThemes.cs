namespace Crossblade.Game.Content;

/// <summary>The places a level can be set in; a level without a theme keeps the plain look.</summary>
public static class LevelThemes
{
    public static readonly string[] Names = { "meadow", "canyon", "snow", "autumn", "dusk" };
}
