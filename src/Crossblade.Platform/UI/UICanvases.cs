using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>The enabled canvases of an engine, kept in drawing order (lowest <see cref="Canvas.SortOrder"/> first).</summary>
public sealed class UICanvases
{
    private readonly List<Canvas> _canvases = new();

    /// <summary>Bottom to top; canvases of equal order keep the order they were enabled in.</summary>
    public IReadOnlyList<Canvas> InDrawingOrder => _canvases;

    public static UICanvases For(Engine engine) => engine.Services.GetOrAdd(static () => new UICanvases());

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        int i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].SortOrder > canvas.SortOrder) i--;
        _canvases.Insert(i, canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);
}
