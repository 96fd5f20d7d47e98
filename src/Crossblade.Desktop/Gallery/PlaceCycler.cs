using Crossblade.Platform.Scene;

namespace Crossblade.Desktop.Gallery;

/// <summary>
/// Shows one of the place gallery's stretches at a time, each for a few seconds' worth of frames, then
/// the next, round and round. Counted in frames, so a screenshot after N frames shows the same place
/// on a slow machine as on a fast one.
/// </summary>
public sealed class PlaceCycler : Component
{
    private int _shown;
    private int _current;

    /// <summary>The stretches of road, one per place, in the order they are shown.</summary>
    public List<Node> Stretches { get; } = new();

    /// <summary>The names of the places, by stretch.</summary>
    public List<string> Names { get; } = new();

    /// <summary>How many frames each place stays on screen: four seconds at 60 a second.</summary>
    public int FramesEach { get; set; } = 240;

    /// <summary>The place on screen now.</summary>
    public string Current => Names.Count > 0 ? Names[_current] : "";

    protected override void OnStart() => Show(0);

    protected override void OnUpdate()
    {
        _shown++;
        if (_shown < FramesEach || Stretches.Count == 0) return;
        Show((_current + 1) % Stretches.Count);
    }

    private void Show(int index)
    {
        _current = index;
        _shown = 0;
        for (int i = 0; i < Stretches.Count; i++) Stretches[i].SetActive(i == index);
        if (index < Names.Count) Engine.Log.Write($"gallery: {Names[index]}");
    }
}
