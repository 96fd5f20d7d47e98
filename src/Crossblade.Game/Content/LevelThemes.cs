namespace Crossblade.Game.Content;

/// <summary>
/// The places a level can be set in, by the names its file gives in <c>"theme"</c>. A level without
/// a theme keeps the plain look of the early builds.
/// </summary>
public static class LevelThemes
{
    public static readonly string[] Names = { "meadow", "canyon", "snow", "autumn", "dusk" };
}
