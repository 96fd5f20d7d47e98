namespace Crossblade.Platform.Scene;

/// <summary>
/// "Absent" in the game's sense: a null reference, or a node or component that has been destroyed.
/// </summary>
public static class SceneObjectExtensions
{
    public static bool IsPresent(this Node? node) => node is not null && node.IsAlive;

    public static bool IsPresent(this Component? component) => component is not null && component.IsAlive && component.Node.IsAlive;

    /// <summary>The object itself when present, otherwise null; for use with <c>?.</c>.</summary>
    public static T? OrNull<T>(this T? component) where T : Component => component.IsPresent() ? component : null;

    public static Node? OrNull(this Node? node) => node.IsPresent() ? node : null;
}
