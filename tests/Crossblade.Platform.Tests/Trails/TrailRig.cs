using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;
using Crossblade.Platform.Trails;

namespace Crossblade.Platform.Tests.Trails;

/// <summary>
/// A headless engine with one sword at the scene root: a base point 0.2 above its origin, a tip
/// point 1.2 above it, a blade trail between them and a trail animator. The scene is built by the
/// engine's scene builder, so a reload makes a fresh sword. Every frame stepped through the rig
/// records where the blade's points were, to check the ribbon against.
/// </summary>
internal sealed class TrailRig
{
    public static readonly Vector3 BaseOffset = new(0f, 0.2f, 0f);
    public static readonly Vector3 TipOffset = new(0f, 1.2f, 0f);

    private readonly Action<BladeTrail>? _configure;

    public TrailRig(Action<BladeTrail>? configure = null)
    {
        _configure = configure;
        Engine = TestEngine.Create();
        Engine.SceneBuilder = _ => Build();
        Engine.LoadScene();
    }

    public Engine Engine { get; }

    public Node Sword { get; private set; } = null!;

    public Node Base { get; private set; } = null!;

    public Node Tip { get; private set; } = null!;

    public BladeTrail Trail { get; private set; } = null!;

    public TrailAnimator Animator { get; private set; } = null!;

    /// <summary>Where the blade was after each frame stepped through the rig.</summary>
    public List<TrailSample> Poses { get; } = new();

    public double Now => Engine.Clock.Time;

    public MeshRenderer? Renderer => Trail.TrailNode?.GetComponent<MeshRenderer>();

    /// <summary>
    /// Moves the sword along +x at <paramref name="speed"/> units a second while turning it about z,
    /// one step per frame, for <paramref name="seconds"/>.
    /// </summary>
    public void Sweep(float seconds, float speed = 3f, float turnPerSecond = 120f)
    {
        int frames = (int)MathF.Round(seconds / TestEngine.Frame);
        for (int i = 0; i < frames; i++)
        {
            Sword.Position += new Vector3(speed * TestEngine.Frame, 0f, 0f);
            Sword.Rotation = MathX.AngleAxis(turnPerSecond * TestEngine.Frame, Vector3.UnitZ) * Sword.Rotation;
            Step();
        }
    }

    /// <summary>Frames with the sword standing still.</summary>
    public void Hold(float seconds)
    {
        int frames = (int)MathF.Round(seconds / TestEngine.Frame);
        for (int i = 0; i < frames; i++) Step();
    }

    public void Step()
    {
        Engine.Step(TestEngine.Frame);
        Poses.Add(new TrailSample(Now, Base.Position, Tip.Position));
    }

    /// <summary>The pose recorded at exactly this game time.</summary>
    public TrailSample PoseAt(double time) => Poses.Single(p => p.Time == time);

    public double AgeOf(TrailSample sample) => Now - sample.Time;

    private void Build()
    {
        Sword = Engine.Scene.CreateNode("Sword");
        Base = Engine.Scene.CreateNode("Base", Sword);
        Base.LocalPosition = BaseOffset;
        Tip = Engine.Scene.CreateNode("Tip", Sword);
        Tip.LocalPosition = TipOffset;
        var trail = new BladeTrail { Base = Base, Tip = Tip, Color = new Color(1f, 0.2f, 0.9f) };
        _configure?.Invoke(trail);
        Trail = Sword.AddComponent(trail);
        Animator = Sword.AddComponent<TrailAnimator>();
    }
}
