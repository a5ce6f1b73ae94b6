using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTown.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly Dictionary<long, (Collider a, Collider b)> triggersNow = new();
    private Dictionary<long, (Collider a, Collider b)> triggersBefore = new();
    private readonly Dictionary<ArbiterKey, long> arbiterPair = new();
    private readonly Dictionary<long, Touch> touching = new();
    private readonly List<Touch> begun = new();
    private readonly List<Touch> ended = new();
    private readonly HashSet<long> ignoredPairs = new();
    private readonly object eventGate = new();

    /// <summary>Two colliders in contact: one message pair however many Jitter contacts (triangles, shapes) they share.</summary>
    private sealed class Touch
    {
        public long Pair;
        public Collider A = null!;
        public Collider B = null!;
        public readonly List<ArbiterKey> Arbiters = new(1);
        public Vector3 RelativeVelocity; // velocity of B relative to A before the solver
        // The first contact point as Jitter made it, normal towards B: a brush that is over within
        // the step still reports where and along what it touched.
        public Vector3 FirstPoint, FirstNormal;
        public float FirstSeparation;
        public bool HasFirst;
        public bool Began, Ended;
    }

    private static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    /// <summary>Stops (or restarts) contacts between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) return;
        SyncForQuery();
        if (a.id == 0 || b.id == 0) { Log.Error("IgnoreCollision needs two colliders that are in the world"); return; }
        if (ignore) ignoredPairs.Add(PairKey(a, b)); else ignoredPairs.Remove(PairKey(a, b));
    }

    private sealed class BroadFilter(PhysicsSystem sys) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var a = sys.ColliderOf(sa);
            var b = sys.ColliderOf(sb);
            if (a is null || b is null) return true;
            if (!sys.LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
            if (sys.ignoredPairs.Count > 0 && sys.ignoredPairs.Contains(PairKey(a, b))) return false;
            if (sys.jointedPairs.Count > 0 && sa.RigidBody is { } ba && sb.RigidBody is { } bb && sys.IsJointed(ba, bb)) return false;
            return true;
        }
    }

    /// <summary>Triggers record their overlap and stop the contact; everything else goes on to Jitter's edge filter.</summary>
    private sealed class NarrowFilter(PhysicsSystem sys, INarrowPhaseFilter? next) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = sys.ColliderOf(shapeA);
            var b = sys.ColliderOf(shapeB);
            if (a is not null && b is not null && (a.IsTrigger || b.IsTrigger))
            {
                // Jitter's worker threads test pairs side by side only in a multithreaded step; a
                // lock taken for each of the many trigger contacts of a race's step costs more than
                // recording them.
                if (sys.MultiThreaded)
                {
                    lock (sys.triggersNow) sys.RecordTrigger(a, b);
                }
                else sys.RecordTrigger(a, b);
                return false;
            }
            return next?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }

    private void RecordTrigger(Collider a, Collider b) => triggersNow[PairKey(a, b)] = a.id < b.id ? (a, b) : (b, a);

    private void BeginEventCapture()
    {
        triggersBefore.Clear();
        foreach (var kv in triggersNow) triggersBefore[kv.Key] = kv.Value;
        triggersNow.Clear();
        foreach (var t in begun) t.Began = false;
        begun.Clear();
        ended.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        lock (eventGate)
        {
            ref var data = ref arbiter.Handle.Data;
            var key = data.Key;
            if (arbiterPair.ContainsKey(key)) return; // raised for both bodies
            var (a, b) = CollidersOf(arbiter, key);
            if (a is null || b is null) return;
            var ma = a.EffectiveMaterial;
            var mb = b.EffectiveMaterial;
            data.Friction = PhysicMaterial.Combine(ma.Friction, mb.Friction, ma.FrictionCombine, mb.FrictionCombine);
            data.Restitution = PhysicMaterial.Combine(ma.Bounce, mb.Bounce, ma.BounceCombine, mb.BounceCombine);
            long pair = PairKey(a, b);
            arbiterPair[key] = pair;
            if (!touching.TryGetValue(pair, out var t))
            {
                t = new Touch
                {
                    Pair = pair,
                    A = a,
                    B = b,
                    RelativeVelocity = (arbiter.Body2.Velocity - arbiter.Body1.Velocity).ToV(),
                    Began = true,
                };
                RecordFirstContact(t, arbiter);
                touching[pair] = t;
                begun.Add(t);
            }
            t.Arbiters.Add(key);
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        lock (eventGate)
        {
            var key = arbiter.Handle.Data.Key;
            if (!arbiterPair.Remove(key, out long pair) || !touching.TryGetValue(pair, out var t)) return;
            t.Arbiters.Remove(key);
            if (t.Arbiters.Count > 0) return;
            touching.Remove(pair);
            t.Ended = true;
            ended.Add(t);
        }
    }

    /// <summary>The colliders of an arbiter, the first one on Jitter's body 1.</summary>
    private (Collider? a, Collider? b) CollidersOf(Arbiter arbiter, ArbiterKey key)
    {
        var c1 = ColliderOf(key.Key1);
        var c2 = ColliderOf(key.Key2);
        if (c1 is null || c2 is null) return (null, null);
        return BodyOf(c1) == arbiter.Body1 ? (c1, c2) : (c2, c1);
    }

    private static RigidBody? BodyOf(Collider c) => c.owner?.body ?? c.staticBody;

    /// <summary>Forgets contacts and overlaps of a collider that left the world (no exit message, as in common engines).</summary>
    private void ForgetPairs(Collider c)
    {
        RemoveWhere(triggersNow, v => v.a == (object)c || v.b == (object)c);
        RemoveWhere(triggersBefore, v => v.a == (object)c || v.b == (object)c);
        ForgetTouches(t => ReferenceEquals(t.A, c) || ReferenceEquals(t.B, c));
    }

    private void ForgetPairs(RigidBody body) => ForgetTouches(t => BodyOf(t.A) == body || BodyOf(t.B) == body);

    private void ForgetTouches(Func<Touch, bool> match)
    {
        List<Touch>? gone = null;
        foreach (var t in touching.Values) if (match(t)) (gone ??= new()).Add(t);
        if (gone is null) return;
        foreach (var t in gone)
        {
            touching.Remove(t.Pair);
            foreach (var k in t.Arbiters) arbiterPair.Remove(k);
            begun.Remove(t);
        }
    }

    private static void RemoveWhere(Dictionary<long, (Collider a, Collider b)> d, Func<(Collider a, Collider b), bool> match)
    {
        List<long>? gone = null;
        foreach (var kv in d) if (match(kv.Value)) (gone ??= new()).Add(kv.Key);
        if (gone is not null) foreach (var k in gone) d.Remove(k);
    }

    private readonly List<IDynamicTreeProxy> overlapScratch = new();

    /// <summary>
    /// Jitter never tests a kinematic body against static or kinematic ones, so a moved trigger (or a
    /// kinematic body passing a static trigger) would go unnoticed; look for those overlaps here.
    /// </summary>
    private void FindKinematicOverlaps()
    {
        foreach (var rb in bodies)
        {
            if (!rb.IsKinematic || rb.body is not { } body) continue;
            foreach (var c in rb.compound)
            {
                foreach (var shape in c.shapes)
                {
                    overlapScratch.Clear();
                    var box = shape.WorldBoundingBox;
                    World.DynamicTree.Query(overlapScratch, box);
                    foreach (var proxy in overlapScratch)
                    {
                        if (proxy is not RigidBodyShape other || other.RigidBody == body) continue;
                        if (other.RigidBody.MotionType == MotionType.Dynamic) continue; // Jitter handles these
                        var oc = ColliderOf(other);
                        if (oc is null || !(c.IsTrigger || oc.IsTrigger)) continue;
                        if (!LayersCollide(c.GameObject.Layer, oc.GameObject.Layer) || ignoredPairs.Contains(PairKey(c, oc))) continue;
                        var ob = other.RigidBody;
                        if (!NarrowPhase.Overlap(shape, other, body.Orientation, ob.Orientation, body.Position, ob.Position)) continue;
                        triggersNow[PairKey(c, oc)] = c.id < oc.id ? (c, oc) : (oc, c);
                    }
                }
            }
        }
    }

    // Dispatch ----------------------------------------------------------------------------

    // In the order of BehaviourTraits.PhysicsMessages, whose bits they are.
    private enum Message { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly List<Behaviour> receivers = new();

    /// <summary>The behaviours that hear about a collider: its own object's and its body's object's.</summary>
    private bool CollectReceivers(Collider c, Message m)
    {
        receivers.Clear();
        if (c.IsDestroyed) return false;
        Collect(c.GameObject, m);
        var bodyObject = c.owner?.GameObject;
        if (bodyObject is not null && bodyObject != c.GameObject) Collect(bodyObject, m);
        return receivers.Count > 0;
    }

    private void Collect(GameObject go, Message m)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        int bit = 1 << (int)m;
        foreach (var comp in go.components) // the list itself: no boxed enumerator per touching pair
            if (comp is Behaviour b && !b.IsDestroyed && (b.Traits.Messages & bit) != 0) receivers.Add(b);
    }

    private readonly List<(Collider a, Collider b, Message m)> triggerMessages = new();
    private readonly List<(Touch t, Message m)> collisionMessages = new();

    private void DispatchEvents()
    {
        if (kinematicCount > 0) FindKinematicOverlaps();
        // Everything is decided before any behaviour runs: a handler may switch objects off, which
        // takes their colliders (and their pairs) out of the world at once.
        triggerMessages.Clear();
        foreach (var kv in triggersNow)
        {
            bool was = triggersBefore.Remove(kv.Key);
            triggerMessages.Add((kv.Value.a, kv.Value.b, was ? Message.TriggerStay : Message.TriggerEnter));
        }
        foreach (var kv in triggersBefore)
        {
            var (a, b) = kv.Value;
            // Pairs Jitter skipped because both sides rest have not ended.
            if (StillResting(a, b)) { triggersNow[kv.Key] = kv.Value; continue; }
            triggerMessages.Add((a, b, Message.TriggerExit));
        }
        collisionMessages.Clear();
        foreach (var t in begun) collisionMessages.Add((t, Message.CollisionEnter));
        foreach (var t in ended) collisionMessages.Add((t, Message.CollisionExit));
        foreach (var t in touching.Values)
            if (!t.Began) collisionMessages.Add((t, Message.CollisionStay));

        foreach (var (a, b, m) in triggerMessages) SendTrigger(a, b, m);
        foreach (var (t, m) in collisionMessages)
        {
            // A pair that left the world during this dispatch gets nothing more, not even an exit.
            if (m != Message.CollisionExit && !touching.ContainsKey(t.Pair)) continue;
            SendCollision(t, m);
        }
    }


    /// <summary>Jitter skips pairs whose bodies all sleep or stand still; such an overlap has not ended.</summary>
    private static bool StillResting(Collider a, Collider b)
    {
        if (a.IsDestroyed || b.IsDestroyed) return false;
        var ba = BodyOf(a);
        var bb = BodyOf(b);
        if (ba is null || bb is null) return false;
        bool aQuiet = ba.MotionType == MotionType.Static || !ba.IsActive;
        bool bQuiet = bb.MotionType == MotionType.Static || !bb.IsActive;
        return aQuiet && bQuiet;
    }

    private void SendTrigger(Collider a, Collider b, Message m)
    {
        if (CollectReceivers(a, m)) Deliver(m, b, null);
        if (CollectReceivers(b, m)) Deliver(m, a, null);
    }

    private void SendCollision(Touch t, Message m)
    {
        bool toA = CollectReceivers(t.A, m);
        var forA = TakeReceivers(toA);
        bool toB = CollectReceivers(t.B, m);
        var forB = TakeReceivers(toB);
        try
        {
            if (!toA && !toB) return;
            ContactPoint[] pointsA = Array.Empty<ContactPoint>(), pointsB = Array.Empty<ContactPoint>();
            var impulse = Vector3.Zero;
            if (m != Message.CollisionExit) ReadContacts(t, out pointsA, out pointsB, out impulse);
            if (toA)
            {
                var c = new Collision(t.A, t.B, pointsA, t.RelativeVelocity, -impulse);
                foreach (var r in forA) Call(r, m, c, null);
            }
            if (toB)
            {
                var c = new Collision(t.B, t.A, pointsB, -t.RelativeVelocity, impulse);
                foreach (var r in forB) Call(r, m, c, null);
            }
        }
        finally
        {
            GiveBack(forA);
            GiveBack(forB);
        }
    }

    // Receiver lists handed out for one message and taken back after it, so the messages of a
    // steady contact or overlap (every step while a car runs through a gate) allocate nothing.
    private readonly Stack<List<Behaviour>> spareReceivers = new();

    /// <summary>A copy of the receivers just collected (empty when <paramref name="any"/> is false), to call while handlers change the scene.</summary>
    private List<Behaviour> TakeReceivers(bool any)
    {
        var list = spareReceivers.Count > 0 ? spareReceivers.Pop() : new List<Behaviour>(4);
        if (any) list.AddRange(receivers);
        return list;
    }

    private void GiveBack(List<Behaviour> list)
    {
        list.Clear();
        spareReceivers.Push(list);
    }

    /// <summary>Keeps the first contact of a new touch (Jitter raises the begin event once the contact is made).</summary>
    private static void RecordFirstContact(Touch t, Arbiter arbiter)
    {
        ref var d = ref arbiter.Handle.Data;
        float flip = arbiter.Body1 == BodyOf(t.A) ? 1f : -1f;
        for (int i = 0; i < 4; i++)
        {
            if ((d.UsageMask & (1u << i)) == 0) continue;
            var c = i switch { 0 => d.Contact0, 1 => d.Contact1, 2 => d.Contact2, _ => d.Contact3 };
            var n = c.Normal.ToV();
            var on1 = arbiter.Body1.Position.ToV() + c.RelativePosition1.ToV();
            var on2 = arbiter.Body2.Position.ToV() + c.RelativePosition2.ToV();
            t.FirstPoint = (on1 + on2) * 0.5f;
            t.FirstNormal = n * flip;
            t.FirstSeparation = Vector3.Dot(on2 - on1, n);
            t.HasFirst = n.LengthSquared() > 0.5f;
            return;
        }
    }

    private readonly List<ContactPoint> contactScratchA = new(8), contactScratchB = new(8);

    /// <summary>Contact points of every Jitter contact of the pair, and the step's normal impulse on B.</summary>
    private void ReadContacts(Touch t, out ContactPoint[] forA, out ContactPoint[] forB, out Vector3 impulse)
    {
        var la = contactScratchA;
        var lb = contactScratchB;
        la.Clear();
        lb.Clear();
        impulse = Vector3.Zero;
        var bodyA = BodyOf(t.A);
        foreach (var key in t.Arbiters)
        {
            if (!World.GetArbiter(key.Key1, key.Key2, out var arbiter)) continue;
            ref var d = ref arbiter.Handle.Data;
            // Jitter pushes its body 2 along the normal; turn it so it pushes B.
            float flip = arbiter.Body1 == bodyA ? 1f : -1f;
            var p1 = arbiter.Body1.Position.ToV();
            var p2 = arbiter.Body2.Position.ToV();
            for (int i = 0; i < 4; i++)
            {
                if ((d.UsageMask & (1u << i)) == 0) continue;
                var c = i switch { 0 => d.Contact0, 1 => d.Contact1, 2 => d.Contact2, _ => d.Contact3 };
                var n = c.Normal.ToV();
                var on1 = p1 + c.RelativePosition1.ToV();
                var on2 = p2 + c.RelativePosition2.ToV();
                float separation = Vector3.Dot(on2 - on1, n);
                var point = (on1 + on2) * 0.5f;
                var towardB = n * flip;
                la.Add(new ContactPoint(point, -towardB, t.A, t.B, separation));
                lb.Add(new ContactPoint(point, towardB, t.B, t.A, separation));
                impulse += towardB * c.Impulse;
            }
        }
        if (la.Count == 0 && t.HasFirst)
        {
            // The touch ended within the step: report the contact it began with.
            la.Add(new ContactPoint(t.FirstPoint, -t.FirstNormal, t.A, t.B, t.FirstSeparation));
            lb.Add(new ContactPoint(t.FirstPoint, t.FirstNormal, t.B, t.A, t.FirstSeparation));
        }
        forA = la.ToArray();
        forB = lb.ToArray();
    }

    private void Deliver(Message m, Collider other, Collision? collision)
    {
        var list = TakeReceivers(true);
        try
        {
            foreach (var r in list) Call(r, m, collision, other);
        }
        finally
        {
            GiveBack(list);
        }
    }

    private static void Call(Behaviour b, Message m, Collision? collision, Collider? other)
    {
        if (b.IsDestroyed) return;
        try
        {
            switch (m)
            {
                case Message.TriggerEnter: b.OnTriggerEnter(other!); break;
                case Message.TriggerStay: b.OnTriggerStay(other!); break;
                case Message.TriggerExit: b.OnTriggerExit(other!); break;
                case Message.CollisionEnter: b.OnCollisionEnter(collision!); break;
                case Message.CollisionStay: b.OnCollisionStay(collision!); break;
                case Message.CollisionExit: b.OnCollisionExit(collision!); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"in {BehaviourTraits.PhysicsMessages[(int)m]} of {b.GetType().Name} on '{b.Name}'");
        }
    }
}
