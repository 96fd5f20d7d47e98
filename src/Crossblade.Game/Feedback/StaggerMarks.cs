/*
 * Keeps a fixed pool of star meshes and shows one over each enemy given to Play. Play takes a slot
 * and draws it at once; after that the stars move, fade and end only through calls to Advance,
 * which redraws the slots in use. Both go through Draw, which also frees a slot by clearing its
 * Enemy. Times are game times handed in by the caller, so Play and Advance must use the same
 * clock.
 */
using System.Numerics;
using Crossblade.Game.Art;
using Crossblade.Game.Combatants;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// Stars circling over the head of an enemy whose strike was parried, for as long as its sword is
/// thrown off (its confusion time): the recoil reads from across the screen.
/// </summary>
internal sealed class StaggerMarks
{
    // Over the head of a body drawn at 0.8 scale, under the status panel.
    private const int Stars = 3;
    private const float Height = 1.58f;
    private const float Radius = 0.28f;
    private const float StarSize = 0.22f;
    private const float TurnsPerSecond = 0.8f;
    private const float FadeIn = 0.08f;
    private const float FadeOut = 0.25f;

    private struct Mark
    {
        /// <summary>
        /// Null means the slot is free; its renderer is kept hidden for the next enemy.
        /// </summary>
        public EnemyCharacter? Enemy;
        public MeshRenderer Renderer;
        public double Start;
        public float Length;
    }

    private readonly Mark[] _marks;
    private int _next;

    public StaggerMarks(Node parent, int count)
    {
        var scene = parent.Scene ?? throw new InvalidOperationException("The marks' parent must be in a scene.");
        _marks = new Mark[Math.Max(1, count)];
        for (int i = 0; i < _marks.Length; i++)
        {
            // One mesh per mark, because Draw rewrites the stars in place for that mark's enemy.
            var mesh = new Mesh("DazedStars");
            StarMesh.Prepare(mesh, Stars);
            var renderer = scene.CreateNode("DazedStars", parent).AddComponent(new MeshRenderer
            {
                Mesh = mesh,
                Material = new Material("DazedStars", Color.White) { Unlit = true, DoubleSided = true },
                CastsShadow = false,
                Visible = false,
            });
            _marks[i] = new Mark { Renderer = renderer };
        }
    }

    /// <summary>The stars over <paramref name="enemy"/>, while they show.</summary>
    public MeshRenderer? Over(EnemyCharacter enemy)
    {
        for (int i = 0; i < _marks.Length; i++)
            if (ReferenceEquals(_marks[i].Enemy, enemy)) return _marks[i].Renderer;
        return null;
    }

    /// <summary>Sets stars circling over <paramref name="enemy"/> for <paramref name="seconds"/> of game time from <paramref name="now"/>.</summary>
    public void Play(EnemyCharacter enemy, float seconds, double now, Vector3 eye)
    {
        // An enemy already marked restarts in its own slot, so it never holds two.
        int slot = -1;
        for (int i = 0; i < _marks.Length; i++)
            if (ReferenceEquals(_marks[i].Enemy, enemy)) slot = i;
        if (slot < 0)
        {
            slot = _next;
            // Slots are taken in turn, busy or not: with two slots, a third enemy takes over the
            // first one's stars.
            _next = (_next + 1) % _marks.Length;
        }
        ref var mark = ref _marks[slot];
        mark.Enemy = enemy;
        mark.Start = now;
        // At least 0.33 s, so the fade in is complete before the fade out begins.
        mark.Length = MathF.Max(seconds, FadeIn + FadeOut);
        Draw(ref mark, now, eye);
    }

    public void Advance(double now, Vector3 eye)
    {
        for (int i = 0; i < _marks.Length; i++)
            if (_marks[i].Enemy != null) Draw(ref _marks[i], now, eye);
    }

    private static void Draw(ref Mark mark, double now, Vector3 eye)
    {
        float age = (float)(now - mark.Start);
        var enemy = mark.Enemy;
        // An enemy that is gone, inactive or dead ends its mark early, before its position is read
        // below.
        if (age >= mark.Length || !enemy.IsPresent() || !enemy!.Node.ActiveInHierarchy || enemy.IsDead() || !mark.Renderer.IsPresent())
        {
            mark.Enemy = null;
            if (mark.Renderer.IsPresent()) mark.Renderer.Visible = false;
            return;
        }
        // With a length of 1 s, alpha is 0.5 at age 0.04 and again at 0.875.
        float alpha = MathF.Min(1f, age / FadeIn) * MathF.Min(1f, (mark.Length - age) / FadeOut);
        var centre = enemy.Node.Position + new Vector3(0f, Height, 0f);
        var (right, up, facing) = StarMesh.Facing(centre, eye);
        var color = FeedbackLooks.DazedStar.WithAlpha(alpha);
        var core = Color.Lerp(color, Color.White, 0.6f).WithAlpha(alpha);
        float turn = age * TurnsPerSecond * 2f * MathF.PI;
        var mesh = mark.Renderer.Mesh!;
        for (int s = 0; s < Stars; s++)
        {
            // The stars stand 120 degrees apart on a level circle; one round takes 1.25 s.
            float a = turn + s * (2f * MathF.PI / Stars);
            var at = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Radius;
            StarMesh.Write(mesh, s, at, right, up, facing, StarSize * 0.5f, StarSize * 0.18f, 0f, core, color);
        }
        mark.Renderer.Visible = true;
    }
}
