using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// Short flashes laid over whole bodies through their renderers' overlay: full for a hold, then
/// fading to nothing by the flash's end, on game time. One flash per renderer: a new one replaces
/// the one running. A renderer that goes away simply drops out.
/// </summary>
internal sealed class RendererFlashes
{
    private struct Entry
    {
        public Component Renderer;
        public Color Color;
        public double Start;
        public float Hold;
        public float Length;
    }

    private readonly Entry[] _entries;
    private int _count;

    public RendererFlashes(int capacity)
    {
        _entries = new Entry[Math.Max(1, capacity)];
    }

    /// <summary>Flashes running.</summary>
    public int Count => _count;

    /// <summary>
    /// Flashes <paramref name="renderer"/> (a <see cref="MeshRenderer"/> or a <see cref="SkinnedMeshRenderer"/>)
    /// in <paramref name="color"/>, its alpha the strength, from game time <paramref name="start"/>: held for
    /// <paramref name="hold"/> seconds, gone at <paramref name="length"/>. Shown at once as of <paramref name="now"/>.
    /// With every slot taken, the flash that started first ends to make room.
    /// </summary>
    public void Flash(Component? renderer, Color color, double start, float hold, float length, double now)
    {
        if (!renderer.IsPresent() || renderer is not (MeshRenderer or SkinnedMeshRenderer)) return;
        int i = IndexOf(renderer!);
        if (i < 0)
        {
            if (_count == _entries.Length)
            {
                SetOverlay(_entries[0].Renderer, Color.Clear);
                RemoveAt(0);
            }
            i = _count++;
        }
        _entries[i] = new Entry { Renderer = renderer!, Color = color, Start = start, Hold = hold, Length = length };
        if (!Apply(_entries[i], now))
        {
            SetOverlay(renderer!, Color.Clear);
            RemoveAt(i);
        }
    }

    public bool IsFlashing(Component? renderer) => renderer != null && IndexOf(renderer) >= 0;

    /// <summary>Moves every flash on to game time <paramref name="now"/>; those over leave their renderer clear.</summary>
    public void Advance(double now)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (!entry.Renderer.IsPresent())
            {
                RemoveAt(i);
                continue;
            }
            if (Apply(entry, now)) continue;
            SetOverlay(entry.Renderer, Color.Clear);
            RemoveAt(i);
        }
    }

    /// <summary>The strength of a flash <paramref name="age"/> seconds old, from 1 down to 0 (and 0 past its end).</summary>
    public static float Strength(float age, float hold, float length)
    {
        if (age < 0f || age >= length) return 0f;
        if (age <= hold || length <= hold) return 1f;
        return 1f - (age - hold) / (length - hold);
    }

    /// <summary>Sets the overlay of a mesh renderer or a skinned one; anything else is left alone.</summary>
    public static void SetOverlay(Component renderer, Color overlay)
    {
        switch (renderer)
        {
            case MeshRenderer mesh: mesh.Overlay = overlay; break;
            case SkinnedMeshRenderer skinned: skinned.Overlay = overlay; break;
        }
    }

    private static bool Apply(in Entry entry, double now)
    {
        float age = (float)(now - entry.Start);
        if (age >= entry.Length) return false;
        SetOverlay(entry.Renderer, entry.Color.WithAlpha(entry.Color.A * Strength(age, entry.Hold, entry.Length)));
        return true;
    }

    private int IndexOf(Component renderer)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_entries[i].Renderer, renderer)) return i;
        return -1;
    }

    private void RemoveAt(int index)
    {
        for (int i = index; i < _count - 1; i++) _entries[i] = _entries[i + 1];
        _count--;
        _entries[_count] = default;
    }
}
