using System.Numerics;
using Crossblade.Platform.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Crossblade.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<Begin> s_beginOrder = static (a, b) => a.Key.CompareTo(b.Key);

    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Begin> _begins = new();
    private readonly List<long> _exits = new();
    private readonly List<PendingReport> _pending = new();
    private readonly List<Component> _handlers = new();
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingBefore = new();

    private enum ReportKind
    {
        ContactBegin,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>A pair that touches now and did not in the step before; <see cref="A"/> has the lower pair id.</summary>
    private readonly record struct Begin(long Key, Collider A, Collider B);

    /// <summary>A report waiting for the end of the step; a contact's carries the pair as it stood, A being <see cref="Begin.A"/>.</summary>
    private readonly record struct PendingReport(ReportKind Kind, Collider Own, Collider Other, Node OwnNode, Node? BodyNode, ContactGeometry Geometry, bool OwnIsFirst);

    /// <summary>
    /// Finds every pair touching after this step and turns the new ones into reports: pairs with a
    /// dynamic body from Jitter's arbiters, the rest (and every pair with a trigger) from our own
    /// pass over the dynamic tree with Jitter's narrow phase.
    /// </summary>
    private void FindContacts()
    {
        (_touchingBefore, _touching) = (_touching, _touchingBefore);
        _touching.Clear();
        _begins.Clear();
        _pending.Clear();

        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var contact = ref contacts[i];
            if ((contact.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_byShape.TryGetValue(contact.Key.Key1, out var a) || !_byShape.TryGetValue(contact.Key.Key2, out var b)) continue;
            if (!a.Participates || !b.Participates) continue;
            Touch(a, b);
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            var source = _colliders[i];
            if (!IsQuerySource(source)) continue;
            var sourceBody = source.Body!.Body;
            var sourceShape = source.Shape!;
            sourceShape.CalculateBoundingBox(sourceBody.Orientation, sourceBody.Position, out var box);
            // Any order will do: the pairs go into a set, and their begins are sorted by pair.
            QueryCandidates(box, inShapeOrder: false);
            for (int j = 0; j < _candidates.Count; j++)
            {
                if (_candidates[j] is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var other)) continue;
                if (other.Body == source.Body || !other.Participates || !IsOurPair(source, other)) continue;
                // Both sides query; the one with the lower pair id tests the pair.
                if (IsQuerySource(other) && other.PairId < source.PairId) continue;
                if (AreJoinedWithoutCollision(source.Body, other.Body!)) continue;
                var otherBody = other.Body!.Body;
                if (!Overlaps(sourceShape, shape, sourceBody, otherBody)) continue;
                Touch(source, other);
            }
        }

        _begins.Sort(s_beginOrder);
        for (int i = 0; i < _begins.Count; i++)
        {
            var (_, a, b) = _begins[i];
            if (a.IsTrigger || b.IsTrigger)
            {
                Queue(ReportKind.TriggerEnter, a, b, default, false);
                Queue(ReportKind.TriggerEnter, b, a, default, false);
                continue;
            }
            // The point is solved only if a handler reads it, from the pair as it stands now.
            var geometry = new ContactGeometry(a.Shape!, b.Shape!, a.Body!.Body, b.Body!.Body);
            Queue(ReportKind.ContactBegin, a, b, geometry, true);
            Queue(ReportKind.ContactBegin, b, a, geometry, false);
        }

        // Exits in the order of their pair keys: the set's own order follows the order in which
        // Jitter kept its contacts, which is not the same from process to process.
        _exits.Clear();
        foreach (long key in _touchingBefore)
            if (!_touching.Contains(key)) _exits.Add(key);
        _exits.Sort();
        for (int i = 0; i < _exits.Count; i++)
        {
            long key = _exits[i];
            if (!_byPairId.TryGetValue((int)(key >> 32), out var a) || !_byPairId.TryGetValue((int)(key & 0xFFFFFFFF), out var b)) continue;
            if (!a.IsTrigger && !b.IsTrigger) continue;
            Queue(ReportKind.TriggerExit, a, b, default, false);
            Queue(ReportKind.TriggerExit, b, a, default, false);
        }
    }

    /// <summary>Kinematic colliders and triggers look for their own contacts: Jitter makes none for them.</summary>
    private static bool IsQuerySource(Collider collider) =>
        collider.Participates && (collider.IsTrigger || collider.Body!.Mode == BodyMode.Kinematic);

    /// <summary>A pair Jitter does not report: no dynamic body in it, or a trigger; never two static bodies.</summary>
    private static bool IsOurPair(Collider a, Collider b)
    {
        var modeA = a.Body!.Mode;
        var modeB = b.Body!.Mode;
        if (modeA == BodyMode.Static && modeB == BodyMode.Static) return false;
        return a.IsTrigger || b.IsTrigger || (modeA != BodyMode.Dynamic && modeB != BodyMode.Dynamic);
    }

    /// <summary>
    /// Jitter's overlap test, answered in closed form wherever the shapes are plainly apart or
    /// plainly overlapping (most pairs in a crowd), so the iterative test runs only near a surface.
    /// </summary>
    private bool Overlaps(RigidBodyShape a, RigidBodyShape b, Jitter2.Dynamics.RigidBody bodyA, Jitter2.Dynamics.RigidBody bodyB)
    {
        if (ClosedFormOverlaps)
        {
            var answer = ShapeOverlap.Test(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
            if (answer != ShapeOverlap.Answer.Unsure) return answer == ShapeOverlap.Answer.Overlapping;
        }
        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    /// <summary>Off: every pair goes to Jitter's own overlap test (tests compare the two ways).</summary>
    internal bool ClosedFormOverlaps { get; set; } = true;

    private void Touch(Collider a, Collider b)
    {
        if (a.PairId > b.PairId) (a, b) = (b, a);
        long key = PairKey(a.PairId, b.PairId);
        if (_touching.Add(key) && !_touchingBefore.Contains(key)) _begins.Add(new Begin(key, a, b));
    }

    private void Queue(ReportKind kind, Collider own, Collider other, in ContactGeometry geometry, bool ownIsFirst)
    {
        var bodyNode = own.Body?.Owner?.Node;
        _pending.Add(new PendingReport(kind, own, other, own.Node, bodyNode == own.Node ? null : bodyNode, geometry, ownIsFirst));
    }

    /// <summary>
    /// Hands each report to every live component on the collider's node and on its RigidBody's node
    /// that implements the handler, disabled ones included (so a handler can switch itself on in
    /// response). A report whose collider, or whose other collider, was destroyed by an earlier
    /// handler of the same step is dropped.
    /// </summary>
    private void DeliverReports()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var report = _pending[i];
            if (!report.Own.IsPresent() || !report.Other.IsPresent()) continue;
            Deliver(report, report.OwnNode);
            if (report.BodyNode != null) Deliver(report, report.BodyNode);
        }
        _pending.Clear();
    }

    private void Deliver(in PendingReport report, Node node)
    {
        if (!node.IsAlive) return;
        _handlers.Clear();
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            bool wants = report.Kind switch
            {
                ReportKind.ContactBegin => c is IContactBeginHandler,
                ReportKind.TriggerEnter => c is ITriggerEnterHandler,
                _ => c is ITriggerExitHandler,
            };
            if (wants) _handlers.Add(c);
        }
        // A copy, because a handler may add or remove components of this node.
        for (int i = 0; i < _handlers.Count; i++)
        {
            var handler = _handlers[i];
            if (!handler.IsAlive) continue;
            switch (report.Kind)
            {
                case ReportKind.ContactBegin:
                    ((IContactBeginHandler)handler).OnContactBegin(new ContactReport(report.Own, report.Other, report.Geometry, report.OwnIsFirst));
                    break;
                case ReportKind.TriggerEnter:
                    ((ITriggerEnterHandler)handler).OnTriggerEnter(report.Other);
                    break;
                default:
                    ((ITriggerExitHandler)handler).OnTriggerExit(report.Other);
                    break;
            }
        }
        _handlers.Clear();
    }
}
