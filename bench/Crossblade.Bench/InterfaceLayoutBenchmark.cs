using BenchmarkDotNet.Attributes;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Bench;

/// <summary>
/// The interface's share of a window frame that is ours rather than raylib's: placing and fading
/// every element of every canvas, as the window does before drawing, in play on level 1 with the
/// enemies' panels built.
/// </summary>
[MemoryDiagnoser]
public class InterfaceLayoutBenchmark
{
    private GameSession _session = null!;
    private int _elements;

    [GlobalSetup]
    public void Setup()
    {
        _session = BenchSessions.InPlay(1);
        BenchSessions.Steps(_session, 600);
        _elements = LayOut();
        Console.WriteLine($"// {_elements} interface elements on {UICanvases.For(_session.Engine).InDrawingOrder.Count} canvases");
    }

    [Benchmark]
    public int LayOutEveryElement() => LayOut();

    private int LayOut()
    {
        var canvases = UICanvases.For(_session.Engine).InDrawingOrder;
        int placed = 0;
        for (int i = 0; i < canvases.Count; i++) placed += Walk(canvases[i].Node, 1f);
        return placed;
    }

    private int Walk(Node node, float alpha)
    {
        if (!node.ActiveInHierarchy) return 0;
        var group = node.GetComponent<UIGroup>();
        if (group != null) alpha *= group.Alpha;
        int placed = 0;
        if (node.GetComponent<UIImage>() != null || node.GetComponent<UIText>() != null)
        {
            var p = UILayout.Resolve(node, _session.Engine.Screen);
            if (p.Max.X >= p.Min.X && alpha >= 0f) placed++;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) placed += Walk(children[i], alpha);
        return placed;
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();
}
