using System.Numerics;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.Tests.Fixtures;

/// <summary>Finds interface nodes by name and presses them with the pointer, as a player would.</summary>
public static class InterfaceProbe
{
    public static Node Find(TestGame game, string name)
    {
        foreach (var root in game.Engine.Scene.Roots)
        {
            if (root.Name == name) return root;
            var found = root.FindDescendant(name);
            if (found != null) return found;
        }
        throw new InvalidOperationException($"No interface node named {name}.");
    }

    /// <summary>The centre of a node's rectangle on screen, in pixels.</summary>
    public static Vector2 Centre(TestGame game, Node node) => UILayout.Resolve(node, game.Engine.Screen).Centre;

    /// <summary>Presses and releases the pointer on the middle of a node, a frame each.</summary>
    public static void Click(TestGame game, Node node)
    {
        var at = Centre(game, node);
        game.Press(at);
        game.Release(at);
    }
}
