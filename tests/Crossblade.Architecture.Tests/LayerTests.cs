using System.Reflection;
using System.Text.RegularExpressions;
using Crossblade.Game.Hosting;
using Crossblade.Platform;
using NetArchTest.Rules;

namespace Crossblade.Architecture.Tests;

/// <summary>
/// The layers of the engine and of the game, as docs/architecture.md draws them: each layer reaches
/// the layers beneath it and the other namespaces of its own layer, never one above. A reference
/// against the grain fails here, naming the type that makes it and what it reaches.
/// </summary>
public class LayerTests
{
    private const string PlatformRoot = "Crossblade.Platform";
    private const string GameRoot = "Crossblade.Game";
    private static readonly Assembly PlatformAssembly = typeof(Engine).Assembly;
    private static readonly Assembly GameAssembly = typeof(GameSession).Assembly;

    /// <summary>A layer: its namespaces (below the assembly's root; "" is the root itself, a child namespace goes with its parent) and the layers it may reach.</summary>
    private sealed record Layer(string Name, string[] Namespaces, string[] Reaches);

    /// <summary>One stack of layers, bottom first, over the namespaces of one assembly.</summary>
    private sealed record Stack(string Root, Assembly Assembly, Layer[] Layers);

    private static readonly Stack PlatformStack = new(PlatformRoot, PlatformAssembly,
    [
        new("maths", ["Maths"], []),
        // The scene tree and time reach the engine they belong to (a component's Engine, the
        // tree's Engine: its clock, its sequences), and the engine owns one of every facility.
        // That is the design's hub; taking it apart would change every component, so the engine
        // is reachable from every layer above maths instead.
        new("scene and time", ["Scene", "Timing"], ["maths", "engine"]),
        new("subsystems",
            ["Animation", "Audio", "Cutting", "Diagnostics", "Display", "Effects", "Haptics", "Input", "Navigation",
             "Physics", "Rendering", "Storage", "Trails", "Tweening", "UI"],
            ["maths", "scene and time", "engine"]),
        // Engine, its options and services, the frame phases: one running game, made of all the rest.
        new("engine", [""], ["maths", "scene and time", "subsystems"]),
    ]);

    private static readonly Stack GameStack = new(GameRoot, GameAssembly,
    [
        // The data reader, the services and the game's own art reach nothing of the play.
        new("data, services and art", ["Data", "Services", "Art"], []),
        // The play ring: the design ties these together, so they reach one another.
        new("play", ["Combatants", "Flow", "Player", "Sword", "UI"], ["data, services and art"]),
        // What the duel's events look, sound and feel like: it listens to the play, the play never knows it.
        new("feedback", ["Feedback"], ["data, services and art", "play"]),
        new("content", ["Content"], ["data, services and art", "play", "feedback"]),
        new("hosting", ["Hosting"], ["data, services and art", "play", "feedback", "content"]),
    ]);

    /// <summary>A rule: the types whose namespace matches the pattern reach none of the forbidden namespaces or types, bar the excepted types inside them.</summary>
    private sealed record Rule(Assembly Assembly, string SelectedPattern, string[] Forbidden, string[] Excepted);

    private static readonly Dictionary<string, Rule> Rules = BuildRules();

    public static TheoryData<string> RuleNames => new(Rules.Keys);

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void NothingReachesAgainstTheLayers(string ruleName)
    {
        var rule = Rules[ruleName];
        var forbidden = rule.Forbidden.SelectMany(f => WithoutExceptions(rule.Assembly, f, rule.Excepted)).ToArray();
        var result = Types.InAssembly(rule.Assembly)
            .That().ResideInNamespaceMatching(rule.SelectedPattern)
            .ShouldNot().HaveDependencyOnAny(forbidden)
            .GetResult();

        var offenders = (result.FailingTypes ?? []).Select(t => $"  {t.FullName}: {t.Explanation}").ToList();
        Assert.True(offenders.Count == 0, $"{ruleName}, but:\n{string.Join("\n", offenders)}");
    }

    // A namespace in no layer would be checked by no rule, and a layer naming a namespace that is
    // not there (misspelt, or moved away) would check nothing.
    [Fact]
    public void EveryNamespaceLiesInExactlyTheLayersThatNameIt()
    {
        var unplaced = new List<string>();
        var missing = new List<string>();
        foreach (var stack in new[] { PlatformStack, GameStack })
        {
            var namespaces = Namespaces(stack.Assembly).ToList();
            foreach (var listed in stack.Layers.SelectMany(l => l.Namespaces))
                if (!namespaces.Any(ns => Within(stack.Root, ns, listed)))
                    missing.Add(Qualify(stack.Root, listed));
            foreach (var ns in namespaces)
                if (!stack.Layers.SelectMany(l => l.Namespaces).Any(listed => Within(stack.Root, ns, listed)))
                    unplaced.Add(ns);
        }
        Assert.True(unplaced.Count == 0, $"Place these namespaces in a layer: {string.Join(", ", unplaced)}");
        Assert.True(missing.Count == 0, $"These layers' namespaces hold no type: {string.Join(", ", missing)}");
    }

    private static bool Within(string root, string ns, string listed) =>
        ns == Qualify(root, listed) || (listed != "" && ns.StartsWith(Qualify(root, listed) + ".", StringComparison.Ordinal));

    private static Dictionary<string, Rule> BuildRules()
    {
        var rules = new Dictionary<string, Rule>();
        foreach (var stack in new[] { PlatformStack, GameStack })
        {
            string side = stack == PlatformStack ? "Platform" : "Game";
            foreach (var layer in stack.Layers)
            {
                var above = stack.Layers.Where(l => l != layer && !layer.Reaches.Contains(l.Name)).ToList();
                if (above.Count == 0) continue;
                var forbidden = above.SelectMany(l => l.Namespaces.SelectMany(ns => Dependencies(stack, ns))).ToArray();
                string reaches = layer.Reaches.Length == 0 ? "no other layer" : "only " + string.Join(" and ", layer.Reaches);
                rules[$"{side} {layer.Name} may reach {reaches}"] = new(stack.Assembly, Pattern(stack.Root, layer.Namespaces), forbidden, []);
            }
        }

        // Colour is what tweens fade; it is a value, not drawing.
        rules["Platform tweening never reaches rendering"] = new(PlatformAssembly, Pattern(PlatformRoot, ["Tweening"]),
            ["Crossblade.Platform.Rendering"], []);

        rules["Platform never reaches the game, the program or raylib"] = new(PlatformAssembly, Everything(PlatformRoot),
            ["Crossblade.Game", "Crossblade.Desktop", "Raylib_cs"], []);
        rules["Platform reaches Jitter2 only from physics"] = new(PlatformAssembly,
            $@"^{Regex.Escape(PlatformRoot)}(?!\.Physics(\.|$))(\..+)?$", ["Jitter2"], []);
        rules["Game never reaches the program, raylib or Jitter2"] = new(GameAssembly, Everything(GameRoot),
            ["Crossblade.Desktop", "Raylib_cs", "Jitter2"], []);
        return rules;
    }

    // What a reference to a namespace of a layer looks like: the namespace itself (its children
    // with it), or for the root namespace each of its own types, since the root's name covers every
    // namespace of the assembly.
    private static IEnumerable<string> Dependencies(Stack stack, string ns) =>
        ns == ""
            ? stack.Assembly.GetTypes().Where(t => t.Namespace == stack.Root && !t.IsNested && !IsCompilerGenerated(t)).Select(t => t.FullName!)
            : [Qualify(stack.Root, ns)];

    // A forbidden namespace holding an excepted type stands for everything else in it.
    private static IEnumerable<string> WithoutExceptions(Assembly assembly, string forbidden, string[] excepted)
    {
        var inside = excepted.Where(e => e.StartsWith(forbidden + ".", StringComparison.Ordinal) && assembly.GetType(e) != null).ToList();
        if (inside.Count == 0) return [forbidden];
        return Types.InAssembly(assembly).That().ResideInNamespace(forbidden).GetTypes()
            .Select(t => t.FullName)
            .Where(name => !inside.Any(e => name == e || name.StartsWith(e + "/", StringComparison.Ordinal)));
    }

    // The types of the given namespaces, each with its children; "" is the root namespace alone.
    private static string Pattern(string root, string[] namespaces) =>
        "^(?:" + string.Join("|", namespaces.Select(ns => ns == "" ? Regex.Escape(root) : Regex.Escape(Qualify(root, ns)) + @"(\..+)?")) + ")$";

    private static string Everything(string root) => $@"^{Regex.Escape(root)}(\..+)?$";

    private static string Qualify(string root, string ns) => ns == "" ? root : $"{root}.{ns}";

    private static IEnumerable<string> Namespaces(Assembly assembly) =>
        assembly.GetTypes().Where(t => !t.IsNested && !IsCompilerGenerated(t) && t.Namespace != null).Select(t => t.Namespace!).Distinct().Order();

    private static bool IsCompilerGenerated(Type type) => type.Name.StartsWith('<') || type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute));
}
