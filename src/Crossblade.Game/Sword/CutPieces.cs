using Crossblade.Game.Services;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Sword;

/// <summary>
/// Keeps the loose pieces of cut bodies to a number the frame can carry: each piece is a dynamic
/// body with a hull, and a crowded fight cut quickly would otherwise fill the world with them.
/// Past <see cref="cap"/> the oldest pieces go first, before the four seconds they would live.
/// A piece casts its shadow while it flies, for <see cref="shadowSeconds"/>; lying still it casts
/// none, so a field of pieces does not double what the frame draws. Only the look changes.
/// </summary>
internal sealed class CutPieces : SceneSingleton<CutPieces>
{
    // ---- authored
    /// <summary>The most pieces at once.</summary>
    public int cap = 24;

    /// <summary>How long after its cut a piece casts a shadow, in game seconds.</summary>
    public float shadowSeconds = 1.2f;

    // The pieces in the order they were made; those already gone are dropped as new ones come.
    private readonly List<Node> _live = new();

    // The pieces still casting a shadow, with the game time of their cut, oldest first.
    private readonly List<(Node Piece, double Cut)> _casting = new();
    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>How many pieces of cut bodies are in the scene now.</summary>
    public int LiveCount
    {
        get
        {
            Forget();
            return _live.Count;
        }
    }

    /// <summary>Counts in the pieces of one cut, putting away the oldest while there are more than the cap.</summary>
    public static void Keep(IReadOnlyList<Node> pieces)
    {
        var keeper = LiveIn(Platform.Engine.Current);
        if (keeper == null) return;
        keeper.Forget();
        for (int i = 0; i < pieces.Count; i++)
        {
            keeper._live.Add(pieces[i]);
            keeper._casting.Add((pieces[i], keeper.Clock.Time));
        }
        int over = keeper._live.Count - Math.Max(1, keeper.cap);
        if (over <= 0) return;
        for (int i = 0; i < over; i++) keeper.Engine.Scene.Destroy(keeper._live[i]);
        keeper._live.RemoveRange(0, over);
    }

    protected override void OnUpdate()
    {
        int done = 0;
        double now = Clock.Time;
        while (done < _casting.Count && now - _casting[done].Cut >= shadowSeconds)
        {
            var piece = _casting[done].Piece;
            if (piece.IsAlive)
            {
                _renderers.Clear();
                piece.GetComponentsInChildren(_renderers);
                for (int i = 0; i < _renderers.Count; i++) _renderers[i].CastsShadow = false;
            }
            done++;
        }
        if (done > 0) _casting.RemoveRange(0, done);
    }

    private void Forget() => _live.RemoveAll(static piece => !piece.IsAlive);
}
