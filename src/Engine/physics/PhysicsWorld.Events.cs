using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private PairTable _triggers = new();
    private PairTable _triggersBefore = new();
    private PairTable _contacts = new();
    private PairTable _contactsBefore = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<IDynamicTreeProxy> _groundCandidates = new(64);

    /// <summary>
    /// Finds this step's trigger overlaps and touching colliders, compares them with the last step's and tells the
    /// Behaviours on both sides: exits first, then enters and stays. A pair that ended because a collider was
    /// disabled, deactivated or destroyed gets its exit here too.
    /// </summary>
    private void Notify()
    {
        (_triggersBefore, _triggers) = (_triggers, _triggersBefore);
        (_contactsBefore, _contacts) = (_contacts, _contactsBefore);
        _triggers.Clear();
        _contacts.Clear();
        FindTriggerPairs();
        FindContactPairs();

        var triggerCount = _triggers.Count;
        var contactCount = _contacts.Count;
        for (var i = 0; i < _triggersBefore.Count; i++)
        {
            ref readonly var p = ref _triggersBefore[i];
            if (!_triggers.Contains(p.Key)) SendTrigger(PhysicsCallbacks.TriggerExit, p);
        }
        for (var i = 0; i < _contactsBefore.Count; i++)
        {
            ref readonly var p = ref _contactsBefore[i];
            if (!_contacts.Contains(p.Key)) SendCollision(PhysicsCallbacks.CollisionExit, p, withContact: false);
        }
        for (var i = 0; i < triggerCount; i++)
        {
            ref readonly var p = ref _triggers[i];
            SendTrigger(_triggersBefore.Contains(p.Key) ? PhysicsCallbacks.TriggerStay : PhysicsCallbacks.TriggerEnter, p);
        }
        for (var i = 0; i < contactCount; i++)
        {
            ref readonly var p = ref _contacts[i];
            SendCollision(_contactsBefore.Contains(p.Key) ? PhysicsCallbacks.CollisionStay : PhysicsCallbacks.CollisionEnter, p, withContact: true);
        }
    }

    /// <summary>Every trigger overlap that involves a body: the bodies' shapes look for triggers (or, when they are triggers, for anything).</summary>
    private void FindTriggerPairs()
    {
        // A resting kinematic body has not moved, and triggers do not move: its pairs stay as they were.
        for (var i = 0; i < _triggersBefore.Count; i++)
        {
            ref readonly var p = ref _triggersBefore[i];
            if ((Resting(p.Key.First) || Resting(p.Key.Second)) && p.Key.First.ShouldBeInWorld && p.Key.Second.ShouldBeInWorld) _triggers.Add(p);
        }
        foreach (var rb in _bodies)
        {
            if (rb.IsKinematic && !rb.Body!.IsActive) continue;
            foreach (var collider in rb.Colliders)
            {
                foreach (var shape in collider.Shapes) FindTriggerPairs(rb, collider, shape);
            }
        }
    }

    private static bool Resting(Collider collider) => collider.Body is { IsKinematic: true, Body.IsActive: false };

    private void FindTriggerPairs(Rigidbody rb, Collider collider, RigidBodyShape shape)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        var box = shape.WorldBoundingBox;
        _world.DynamicTree.Query(ref sink, in box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape { Owner: var other } || other == collider || other.Body == rb) continue;
            if (!collider.BuiltAsTrigger && !other.BuiltAsTrigger) continue;
            if (!LayersCollide(collider.GameObject.Layer, other.GameObject.Layer)) continue;
            var key = new PairKey(collider, other);
            if (_triggers.Contains(key)) continue;
            var otherShape = (RigidBodyShape)proxy;
            var a = shape.RigidBody!;
            var b = otherShape.RigidBody!;
            JQuaternion orientationA = a.Orientation, orientationB = b.Orientation;
            JVector positionA = a.Position, positionB = b.Position;
            if (!NarrowPhase.Overlap(shape, otherShape, orientationA, orientationB, positionA, positionB)) continue;
            _triggers.Add(new PairRecord(key, default, default, default));
        }
        _candidates.Clear();
    }

    /// <summary>Touching colliders from the world's contacts, one record per collider pair.</summary>
    private void FindContactPairs()
    {
        var contacts = _world.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            // Low bits: points still valid; the next four: points the solver used this step (a sliding contact
            // breaks and is found again every step, so after the step only those bits may be left).
            if ((data.UsageMask & (ContactData.MaskContactAll | ContactData.MaskContactAll << 4)) == 0) continue;
            if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2)) continue;
            var key = new PairKey(c1, c2);
            if (_contacts.Contains(key)) continue;

            ref var contact = ref FirstContact(ref data);
            var bodyOfFirst = key.First.Body?.Body ?? key.First.StaticBody;
            var firstIsBody1 = bodyOfFirst is not null && bodyOfFirst.Handle == data.Body1;
            var point = (Vector3)(data.Body1.Data.Position + contact.RelativePosition1);
            // The contact pushes body 2 along the normal: from the first collider's side it points away from the other one.
            var normal = (Vector3)contact.Normal;
            if (firstIsBody1) normal = -normal;
            var relative = VelocityBefore(key.First) - VelocityBefore(key.Second);
            _contacts.Add(new PairRecord(key, point, normal, relative));
        }
    }

    private static ref ContactData.Contact FirstContact(ref ContactData data)
    {
        var used = data.UsageMask | data.UsageMask >> 4;
        if ((used & ContactData.MaskContact0) != 0) return ref data.Contact0;
        if ((used & ContactData.MaskContact1) != 0) return ref data.Contact1;
        if ((used & ContactData.MaskContact2) != 0) return ref data.Contact2;
        return ref data.Contact3;
    }

    private static Vector3 VelocityBefore(Collider c) => c.Body is { } rb ? rb.VelocityBeforeStep : Vector3.Zero;

    private void SendTrigger(PhysicsCallbacks kind, in PairRecord p)
    {
        Deliver(kind, p.Key.First, p.Key.FirstBody, p.Key.Second, default);
        Deliver(kind, p.Key.Second, p.Key.SecondBody, p.Key.First, default);
    }

    private void SendCollision(PhysicsCallbacks kind, in PairRecord p, bool withContact)
    {
        var first = p.Key.First;
        var second = p.Key.Second;
        var toFirst = withContact ? new Collision(second, p.Key.SecondBody, p.Point, p.Normal, p.RelativeVelocity) : new Collision(second, p.Key.SecondBody, default, default, default);
        var toSecond = withContact ? new Collision(first, p.Key.FirstBody, p.Point, -p.Normal, -p.RelativeVelocity) : new Collision(first, p.Key.FirstBody, default, default, default);
        Deliver(kind, first, p.Key.FirstBody, second, toFirst);
        Deliver(kind, second, p.Key.SecondBody, first, toSecond);
    }

    /// <summary>Calls the Behaviours of the collider's object, and of its body's object when that is another one.</summary>
    private void Deliver(PhysicsCallbacks kind, Collider self, Rigidbody? body, Collider other, in Collision collision)
    {
        var own = self.Owner;
        if (own is not null) Deliver(kind, own, other, collision);
        var bodyObject = body?.Owner;
        if (bodyObject is not null && bodyObject != own) Deliver(kind, bodyObject, other, collision);
    }

    // Like the mainstream engines, physics messages also reach disabled Behaviours, so one can wake itself up on a touch.
    private void Deliver(PhysicsCallbacks kind, GameObject obj, Collider other, in Collision collision)
    {
        if (obj.Dead || !obj.ActiveInHierarchy) return;
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.Awoken || b.Dead || (b.PhysicsCallbackMask & kind) == 0) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsCallbacks.TriggerEnter: b.OnTriggerEnter(other); break;
                    case PhysicsCallbacks.TriggerStay: b.OnTriggerStay(other); break;
                    case PhysicsCallbacks.TriggerExit: b.OnTriggerExit(other); break;
                    case PhysicsCallbacks.CollisionEnter: b.OnCollisionEnter(collision); break;
                    case PhysicsCallbacks.CollisionStay: b.OnCollisionStay(collision); break;
                    case PhysicsCallbacks.CollisionExit: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, $"{b.GetType().Name}.{kind} on '{obj.Name}'");
            }
            if (obj.Dead || !obj.ActiveInHierarchy) return;
        }
    }

    private struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    /// <summary>Two colliders, smaller instance id first, with the bodies they belonged to when the pair was found.</summary>
    private readonly struct PairKey : IEquatable<PairKey>
    {
        public PairKey(Collider a, Collider b)
        {
            if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
            First = a;
            Second = b;
            FirstBody = a.Body;
            SecondBody = b.Body;
        }

        public Collider First { get; }
        public Collider Second { get; }
        public Rigidbody? FirstBody { get; }
        public Rigidbody? SecondBody { get; }

        public bool Equals(PairKey other) => First == other.First && Second == other.Second;

        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(First.InstanceId, Second.InstanceId);
    }

    private readonly record struct PairRecord(PairKey Key, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    /// <summary>Pairs in the order they were found, with a set for lookups; reused every step (sized so a race never grows it).</summary>
    private sealed class PairTable
    {
        private readonly List<PairRecord> _list = new(64);
        private readonly HashSet<PairKey> _set = new(64);

        public int Count => _list.Count;

        public ref readonly PairRecord this[int index] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_list)[index];

        public bool Contains(PairKey key) => _set.Contains(key);

        public void Add(in PairRecord record)
        {
            if (_set.Add(record.Key)) _list.Add(record);
        }

        public void Clear()
        {
            _list.Clear();
            _set.Clear();
        }
    }
}
