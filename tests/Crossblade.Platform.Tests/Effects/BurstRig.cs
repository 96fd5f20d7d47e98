using System.Numerics;
using Crossblade.Platform.Effects;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Effects;

/// <summary>
/// A headless engine with one effect node carrying a <see cref="ParticleBurst"/>, and optionally a
/// main camera looking at it. Building the node enables it, which plays the burst.
/// </summary>
internal sealed class BurstRig
{
    public BurstRig(Action<ParticleBurst>? configure = null, Vector3? at = null, Quaternion? rotation = null, int seed = 7, Vector3? cameraAt = null)
    {
        Engine = new Engine(new EngineOptions { Seed = seed });
        if (cameraAt is { } eye)
        {
            var cameraNode = Engine.Scene.CreateNode("Main Camera");
            cameraNode.Position = eye;
            cameraNode.Rotation = MathX.LookRotation((at ?? Vector3.Zero) - eye, Vector3.UnitY);
            Camera = cameraNode.AddComponent<Camera>();
        }
        // Built detached and added whole, as a template's instance is, so the burst is set up before its enable step.
        Effect = new Node("Effect") { LocalPosition = at ?? Vector3.Zero, LocalRotation = rotation ?? Quaternion.Identity };
        var burst = new ParticleBurst();
        configure?.Invoke(burst);
        Burst = Effect.AddComponent(burst);
        Engine.Scene.AddRoot(Effect);
    }

    public Engine Engine { get; }

    public Node Effect { get; }

    public ParticleBurst Burst { get; }

    public Camera? Camera { get; }

    public Mesh Mesh => Burst.Mesh;

    public MeshRenderer? Renderer => Burst.ParticlesNode?.GetComponent<MeshRenderer>();

    public bool IsPlaying => Engine.GetSystem<EffectSystem>()?.Playing.Contains(Burst) ?? false;

    public void Step(int frames = 1, float frameTime = TestEngine.Frame) => Engine.Run(frames, frameTime);

    public IEnumerable<ParticleState> Particles()
    {
        for (int i = 0; i < Burst.ParticleCount; i++) yield return Burst.GetParticle(i);
    }

    /// <summary>Where vertex <paramref name="index"/> of the mesh is in the world.</summary>
    public Vector3 WorldVertex(int index) => Burst.ParticlesNode!.TransformPoint(Mesh.Positions[index]);
}
