using System.Numerics;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Physics;

/// <summary>Small builders for physics fixtures: a headless engine and a few bodies.</summary>
public static class PhysicsScene
{
    public static Engine Create()
    {
        var engine = TestEngine.Create();
        PhysicsWorld.For(engine);
        return engine;
    }

    public static PhysicsWorld Physics(this Engine engine) => PhysicsWorld.For(engine);

    /// <summary>A static slab whose top face lies at y = 0.</summary>
    public static BoxCollider Ground(this Engine engine, float size = 20f)
    {
        var node = engine.Scene.CreateNode("Ground");
        node.Position = new Vector3(0, -0.5f, 0);
        return node.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
    }

    /// <summary>A box node; with a mode it gets a RigidBody, without one it is a static collider.</summary>
    public static BoxCollider Box(this Engine engine, string name, Vector3 position, Vector3 size, BodyMode? mode = null, bool trigger = false)
    {
        var node = engine.Scene.CreateNode(name);
        node.Position = position;
        if (mode.HasValue) node.AddComponent(new RigidBody { Mode = mode.Value });
        return node.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    /// <summary>An upright capsule node (radius 0.5, height 2) with a RigidBody of the given mode.</summary>
    public static CapsuleCollider Capsule(this Engine engine, string name, Vector3 position, BodyMode mode = BodyMode.Kinematic)
    {
        var node = engine.Scene.CreateNode(name);
        node.Position = position;
        node.AddComponent(new RigidBody { Mode = mode });
        return node.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
    }

    public static ContactRecorder Record(this Collider collider) => collider.Node.AddComponent<ContactRecorder>();

    public static ContactRecorder Record(this Node node) => node.AddComponent<ContactRecorder>();

    /// <summary>Moves a node by <paramref name="step"/> every frame for <paramref name="frames"/> frames.</summary>
    public static void Walk(this Engine engine, Node node, Vector3 step, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            node.Position += step;
            engine.Step(TestEngine.Frame);
        }
    }
}
