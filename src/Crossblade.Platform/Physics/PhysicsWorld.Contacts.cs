using System.Numerics;
using Crossblade.Platform.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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

        // Only pairs someone hears are tested: a report nobody takes changes nothing, and most
        // pairs in a crowd (walkers on the ground, bodies brushing bodies) have no listener.
        int heardPassive = MarkListeners();
        RecallPairsNowHeard();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var source = _colliders[i];
            if (!IsQuerySource(source)) continue;
            // An unheard source matters only beside a heard collider that does not look for itself.
            if (!source.Heard && heardPassive == 0) continue;
            var sourceBody = source.Body!.Body;
            var sourceShape = source.Shape!;
            sourceShape.CalculateBoundingBox(sourceBody.Orientation, sourceBody.Position, out var box);
            // Any order will do: the pairs go into a set, and their begins are sorted by pair.
            QueryCandidates(box, inShapeOrder: false);
            for (int j = 0; j < _candidates.Count; j++)
            {
                if (_candidates[j] is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var other)) continue;
                if (!source.Heard && !other.Heard) continue;
                if (other.Body == source.Body || !other.Participates || !IsOurPair(source, other)) continue;
                // Both sides may query; of two that do, the one with the lower pair id tests the pair.
                if (IsQuerySource(other) && other.PairId < source.PairId && (other.Heard || heardPassive > 0)) continue;
                if (AreJoinedWithoutCollision(source.Body, other.Body!)) continue;
                var otherBody = other.Body!.Body;
                if (!Overlaps(sourceShape, shape, sourceBody.Orientation, otherBody.Orientation, sourceBody.Position, otherBody.Position)) continue;
                Touch(source, other);
            }
        }
        RememberPass();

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
    private bool Overlaps(RigidBodyShape a, RigidBodyShape b, in JQuaternion orientationA, in JQuaternion orientationB, in JVector positionA, in JVector positionB)
    {
        if (ClosedFormOverlaps)
        {
            var answer = ShapeOverlap.Test(a, b, orientationA, orientationB, positionA, positionB);
            if (answer != ShapeOverlap.Answer.Unsure) return answer == ShapeOverlap.Answer.Overlapping;
        }
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    /// <summary>
    /// Marks each collider heard when a component on its node, or on its body's node, takes reports
    /// (disabled ones included, as delivery hands them reports too); returns how many heard colliders
    /// do not look for their own contacts, which the unheard ones must then look for.
    /// </summary>
    private int MarkListeners()
    {
        int heardPassive = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (!collider.Participates)
            {
                collider.Heard = false;
                continue;
            }
            collider.Heard = !SkipUnheardPairs || HasListener(collider);
            if (collider.Heard && !IsQuerySource(collider)) heardPassive++;
        }
        return heardPassive;
    }

    /// <summary>Whether a report of the collider would reach a handler; looked for again only when components came or went.</summary>
    private static bool HasListener(Collider collider)
    {
        var node = collider.Node;
        var bodyNode = collider.Body!.Owner?.Node;
        if (bodyNode == node) bodyNode = null;
        // A dead node's components are dead too, and delivery skips dead nodes.
        if (!node.IsAlive) return bodyNode != null && bodyNode.IsAlive && HasReportHandler(bodyNode);
        if (bodyNode != null && !bodyNode.IsAlive) bodyNode = null;
        if (collider.HearingKnown && collider.HearingNode == bodyNode && collider.HearingOwnNodeChanges == node.ComponentChanges
            && (bodyNode == null || collider.HearingNodeChanges == bodyNode.ComponentChanges))
            return collider.HearingFound;
        bool found = HasReportHandler(node) || (bodyNode != null && HasReportHandler(bodyNode));
        collider.HearingKnown = true;
        collider.HearingFound = found;
        collider.HearingNode = bodyNode;
        collider.HearingOwnNodeChanges = node.ComponentChanges;
        collider.HearingNodeChanges = bodyNode?.ComponentChanges ?? 0;
        return found;
    }

    private static bool HasReportHandler(Node node)
    {
        var components = node.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsAlive && (c is IContactBeginHandler || c is ITriggerEnterHandler || c is ITriggerExitHandler)) return true;
        }
        return false;
    }

    /// <summary>
    /// A collider heard now that went unheard in the step before has pairs that pass did not test:
    /// each is tested again as it stood then, so a pair already touching does not begin anew.
    /// </summary>
    private void RecallPairsNowHeard()
    {
        long before = StepCount - 1;
        if (before <= 0) return;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (!collider.Heard || collider.Seen.Step != before || collider.Seen.Heard) continue;
            for (int j = 0; j < _colliders.Count; j++)
            {
                var other = _colliders[j];
                if (other == collider || other.Seen.Step != before || other.Seen.Heard) continue;
                if (TouchedAsSeen(collider.Seen, other.Seen)) _touchingBefore.Add(PairKey(collider.PairId, other.PairId));
            }
        }
    }

    /// <summary>Whether the pass would have found the pair touching, the two standing as recorded.</summary>
    private bool TouchedAsSeen(in ContactPassRecord a, in ContactPassRecord b)
    {
        if (a.Body == b.Body || (a.Mode == BodyMode.Static && b.Mode == BodyMode.Static)) return false;
        bool aLooks = a.IsTrigger || a.Mode == BodyMode.Kinematic;
        bool bLooks = b.IsTrigger || b.Mode == BodyMode.Kinematic;
        if (!aLooks && !bLooks) return false;
        if (!a.IsTrigger && !b.IsTrigger && (a.Mode == BodyMode.Dynamic || b.Mode == BodyMode.Dynamic)) return false;
        if (AreJoinedWithoutCollision(a.Body!, b.Body!)) return false;
        a.Shape!.CalculateBoundingBox(a.Orientation, a.Position, out var boxA);
        b.Shape!.CalculateBoundingBox(b.Orientation, b.Position, out var boxB);
        if (boxA.Max.X < boxB.Min.X || boxB.Max.X < boxA.Min.X || boxA.Max.Y < boxB.Min.Y || boxB.Max.Y < boxA.Min.Y
            || boxA.Max.Z < boxB.Min.Z || boxB.Max.Z < boxA.Min.Z) return false;
        return Overlaps(a.Shape, b.Shape, a.Orientation, b.Orientation, a.Position, b.Position);
    }

    /// <summary>Records how every collider in the pass stood, for <see cref="RecallPairsNowHeard"/> in the next step.</summary>
    private void RememberPass()
    {
        long step = StepCount;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (!collider.Participates) continue;
            var body = collider.Body!;
            collider.Seen = new ContactPassRecord
            {
                Step = step,
                Heard = collider.Heard,
                IsTrigger = collider.IsTrigger,
                Mode = body.Mode,
                Body = body,
                Shape = collider.Shape,
                Position = body.Body.Position,
                Orientation = body.Body.Orientation,
            };
        }
    }

    /// <summary>Off: every pair is tested, heard or not (tests compare the two ways).</summary>
    internal bool SkipUnheardPairs { get; set; } = true;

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
