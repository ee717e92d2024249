using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Physics;

/// <summary>
/// The physics of one runtime, over a Jitter2 world: bodies, colliders, wheels, the layer collision matrix,
/// ray casts, and the trigger and collision notifications. It steps once in every physics step of the frame loop,
/// after the FixedUpdates, on the main thread; the same inputs give the same results.
/// </summary>
/// <remarks>
/// Each step: game-side changes are taken over (objects moved by game code teleport their bodies, colliders
/// added or changed are built), pending forces and moves are applied, the world steps (wheel forces are applied
/// in its pre-step), moves are taken back out of the velocities, poses are written to the transforms, and then the
/// trigger and collision notifications go out.
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>Substeps per 0.02 s step; Jitter wants steps of 1/60 s or less.</summary>
    /// <remarks>
    /// Fewer substeps, even with more iterations, move some autoplayed race times by more than 2 % (docs/performance.md).
    /// </remarks>
    private const int Substeps = 4;

    /// <summary>Contact solver and velocity relaxation iterations per substep (Jitter's default is 6 and 4).</summary>
    /// <remarks>
    /// The fewest tried that keep every autoplayed result: one relaxation iteration loses runs for the reactive player.
    /// </remarks>
    private static readonly (int Solver, int Relaxation) SolverIterations = (4, 2);

    private readonly Runtime _runtime;
    private World _world;
    private World? _dropped;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<WheelCollider> _wheels = [];
    private readonly List<WheelCollider> _pendingWheels = [];
    private readonly List<Rigidbody> _movers = [];
    private readonly List<(Arbiter Arbiter, float Friction)> _savedFriction = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substep;
    private bool _staticsMoved;
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = CreateWorld();
        Array.Fill(_layerMasks, AllLayers);
        _rayPreFilter = RayPreFilter;
    }

    private World CreateWorld()
    {
        var world = new World
        {
            SubstepCount = Substeps,
            SolverIterations = SolverIterations,
            // Our bodies never sleep (see Rigidbody.Configure); deactivation is what takes static bodies out of the updates.
            AllowDeactivation = true,
            // The regular solver gave different results from one process to the next on triangle meshes.
            SolveMode = SolveMode.Deterministic,
            // Gravity is ours, applied with the forces at the start of each step: Jitter's own lags a step behind them.
            Gravity = JVector.Zero,
        };
        world.DynamicTree.Filter = PairFilter;
        world.BroadPhaseFilter = new LayerFilter(this);
        world.NarrowPhaseFilter = new JointFaceFilter(this, world.NarrowPhaseFilter);
        world.PreStep += OnPreStep;
        world.PreSubStep += OnPreSubStep;
        world.PostSubStep += OnPostSubStep;
        SizeArbiterTable(world);
        return world;
    }

    /// <summary>
    /// Start every scene in a fresh Jitter world (off by default). Jitter numbers the nodes of its tree from what
    /// earlier scenes left, which changes the order of contact pairs and so, slightly, a race; a fresh world makes a
    /// scene play closer to the way it plays first in a process, and drops the old track at once instead of
    /// triangle by triangle. It costs a new world per load (about 1.4 MB), so only the whole-list simulation uses it.
    /// Nothing happens while a body or static collider is kept across the load.
    /// </summary>
    public bool FreshWorldPerScene { get; set; }

    /// <summary>Before a scene load takes the old scene's objects away (see <see cref="FreshWorldPerScene"/>).</summary>
    internal void BeforeSceneUnload()
    {
        if (_disposed || !FreshWorldPerScene) return;
        foreach (var rb in _bodies)
        {
            if (Kept(rb)) return;
        }
        foreach (var c in _staticColliders)
        {
            if (Kept(c)) return;
        }
        // The objects going away still find their bodies in the old world, and leave them there.
        _dropped = _world;
        _world = CreateWorld();
    }

    /// <summary>Once the old scene's objects are gone: disposes the world <see cref="BeforeSceneUnload"/> dropped.</summary>
    internal void AfterSceneUnload()
    {
        _dropped?.Dispose();
        _dropped = null;
    }

    private static bool Kept(Component c)
    {
        var root = c.Transform.Root.GameObject;
        return root.KeepAcrossLoads && !root.Dead;
    }

    /// <summary>Whether <paramref name="body"/> is in the current Jitter world (not one dropped at a scene load).</summary>
    private bool InWorld(RigidBody body) => !_disposed && ReferenceEquals(body.World, _world);

    // Jitter fills two of its contact tables lazily: each body's set of contacts, and the shards of the world's
    // contact table (picked by a hash seeded per process, so which step pays for a new shard changes from run to
    // run). Both are sized up front, so a racer reaching a piece nobody has touched yet allocates nothing.
    private const int ContactsPerBody = 16;
    private const int ContactsPerShard = 16;

    // Named by constant strings, so the trimmer keeps both fields.
    private static readonly FieldInfo s_arbiterTable = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(World), "arbiters");

    private static readonly FieldInfo? s_arbiterShards =
        Type.GetType("Jitter2.DataStructures.ShardedDictionary`2[[Jitter2.Dynamics.ArbiterKey, Jitter2],[Jitter2.Dynamics.Arbiter, Jitter2]], Jitter2")
            ?.GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    private static void SizeArbiterTable(World world)
    {
        var table = s_arbiterTable.GetValue(world)!;
        var shards = s_arbiterShards?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[]
            ?? throw new MissingFieldException(table.GetType().Name, "dictionaries");
        foreach (var shard in shards) shard.EnsureCapacity(ContactsPerShard);
    }

    private RigidBody CreateBody()
    {
        var body = _world.CreateRigidBody();
        ContactSet(body).EnsureCapacity(ContactsPerBody);
        return body;
    }

    /// <summary>World gravity in m/s², (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            Guard.Finite(value, nameof(Gravity));
            _gravity = value;
        }
    }

    /// <summary>Bodies currently simulated.</summary>
    public int BodyCount => _bodies.Count;

    void IEngineSystem.FixedStep(float dt)
    {
        if (_disposed) return;
        SyncFromScene();
        PrepareBodies(dt);
        _world.Step(dt, multiThread: false);
        FinishMoves();
        RestIdleKinematics();
        WritePoses();
        Notify();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        AfterSceneUnload();
        _world.Dispose();
    }

    // ---- registration ----

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed) return;
        var t = rb.Transform;
        var body = TakeParked(rb) ?? CreateBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.World = this;
        rb.Configure(body);
        body.SetMassInertia(rb.Mass);
        rb.MarkSynced();
        _bodies.Add(rb);
        // Colliders and wheels below now belong to this body.
        MarkSubtreePending(rb.GameObject);
    }

    internal void RemoveBody(Rigidbody rb, bool park = false)
    {
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c, keep: park);
            if (c.ShouldBeInWorld) MarkPending(c);
        }
        foreach (var w in rb.Wheels)
        {
            w.Body = null;
            w.ClearContact();
            MarkPending(w);
        }
        rb.Wheels.Clear();
        _bodies.Remove(rb);
        _movers.Remove(rb);
        if (rb.Body is { } body && InWorld(body))
        {
            if (park) Park(rb, body);
            else _world.Remove(body);
        }
        rb.Released();
    }

    // A body whose object went inactive stays in the Jitter world, static and without shapes, so that the object
    // coming back (a kept ride respawned) makes no new body and no new shapes.
    private void Park(Rigidbody rb, RigidBody body)
    {
        body.Velocity = default;
        body.AngularVelocity = default;
        body.MotionType = MotionType.Static;
        rb.ParkedBody = body;
        rb.ParkedIn = this;
    }

    private RigidBody? TakeParked(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        rb.ParkedBody = null;
        rb.ParkedIn = null;
        if (body is null || !InWorld(body) || body.Shapes.Count != 0) return null;
        body.MotionType = MotionType.Dynamic;
        body.SetActivationState(true);
        return body;
    }

    /// <summary>A parked body's object was destroyed: its Jitter body leaves the world.</summary>
    internal void DropParked(Rigidbody rb)
    {
        if (rb.ParkedBody is { } body && InWorld(body)) _world.Remove(body);
        rb.ParkedBody = null;
        rb.ParkedIn = null;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        c.World = this;
        MarkPending(c);
    }

    internal void RemoveCollider(Collider c)
    {
        Detach(c);
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }
        c.World = null;
    }

    internal void MarkPending(Collider c)
    {
        if (c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    internal void AddWheel(WheelCollider w)
    {
        if (_disposed) return;
        w.World = this;
        w.ClearContact();
        _wheels.Add(w);
        MarkPending(w);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        _wheels.Remove(w);
        w.Body?.Wheels.Remove(w);
        if (w.Pending)
        {
            w.Pending = false;
            _pendingWheels.Remove(w);
        }
        w.Body = null;
        w.World = null;
        w.ClearContact();
    }

    private void MarkPending(WheelCollider w)
    {
        if (w.Pending) return;
        w.Pending = true;
        _pendingWheels.Add(w);
    }

    private void MarkSubtreePending(GameObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is Collider { World: not null } col && col.World == this) MarkPending(col);
            else if (c is WheelCollider { World: not null } w && w.World == this) MarkPending(w);
        }
        foreach (var child in obj.Transform.ChildList) MarkSubtreePending(child.GameObject);
    }

    /// <summary>The nearest live body on the component's object or a parent.</summary>
    internal static Rigidbody? FindBody(Component component)
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.ComponentList)
            {
                if (c is Rigidbody { Body: not null } rb) return rb;
            }
        }
        return null;
    }

    /// <summary>Sum of the transform versions from <paramref name="t"/> up to (not including) <paramref name="stop"/>: it changes whenever any of them is written.</summary>
    internal static int ChainVersion(Transform t, Transform? stop)
    {
        var v = 0;
        for (var x = t; x is not null && x != stop; x = x.Parent) v += x.Version;
        return v;
    }

    // ---- building shapes ----

    private void Attach(Collider c)
    {
        var t = c.Transform;
        var rb = FindBody(c);
        RigidBody body;
        ShapeFrame frame;
        if (rb is not null)
        {
            var bt = rb.Transform;
            var inverse = Quaternion.Inverse(bt.Rotation);
            frame = new ShapeFrame(Vector3.Transform(t.Position - bt.Position, inverse), inverse * t.Rotation, t.LossyScale, isStatic: false);
            body = rb.Body!;
            c.Body = rb;
            rb.Colliders.Add(c);
            rb.MassDirty = true;
            c.BuiltVersion = ChainVersion(t, bt);
        }
        else
        {
            body = CreateBody();
            body.MotionType = MotionType.Static;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            frame = new ShapeFrame(Vector3.Zero, Quaternion.Identity, t.LossyScale, isStatic: true);
            c.StaticBody = body;
            _staticColliders.Add(c);
            t.CountStaticColliders(1);
            c.BuiltVersion = ChainVersion(t, null);
        }
        c.BuiltScale = frame.Scale;
        c.BuiltAsTrigger = c.IsTrigger;
        c.BuiltFrame = frame;
        c.Shapes.Clear();
        if (c.KeptShapes.Count > 0 && c.KeptOn == body && c.KeptFrame.SameAs(frame) && c.KeptAsTrigger == c.IsTrigger && c.KeptVersion == c.ShapeVersion)
        {
            (c.KeptShapes, c.Shapes) = (c.Shapes, c.KeptShapes);
        }
        else
        {
            c.BuildShapes(frame, c.Shapes);
        }
        c.KeptShapes.Clear();
        c.KeptOn = null;
        foreach (var s in c.Shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }
    }

    private void Detach(Collider c, bool keep = false)
    {
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        // Kept shapes stay until a later attach: they are used only on the same body, frame and shape version.
        if (c.Body is { } rb)
        {
            if (rb.Body is { } body && InWorld(body))
            {
                foreach (var s in c.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                if (keep)
                {
                    (c.KeptShapes, c.Shapes) = (c.Shapes, c.KeptShapes);
                    (c.KeptOn, c.KeptFrame, c.KeptAsTrigger, c.KeptVersion) = (body, c.BuiltFrame, c.BuiltAsTrigger, c.ShapeVersion);
                }
            }
            rb.Colliders.Remove(c);
            rb.MassDirty = true;
            c.Body = null;
        }
        if (c.StaticBody is { } staticBody)
        {
            if (InWorld(staticBody)) _world.Remove(staticBody);
            _staticColliders.Remove(c);
            c.Transform.CountStaticColliders(-1);
            c.StaticBody = null;
        }
        c.Shapes.Clear();
    }

    private static void Resolve(WheelCollider w)
    {
        w.Body?.Wheels.Remove(w);
        var rb = FindBody(w);
        w.Body = rb;
        rb?.Wheels.Add(w);
        if (rb is null)
        {
            w.ClearContact();
            return;
        }
        var t = w.Transform;
        var bt = rb.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        w.LocalAnchor = Vector3.Transform(t.Position - bt.Position, inverse);
        w.LocalRotation = Quaternion.Normalize(inverse * t.Rotation);
        w.BuiltVersion = ChainVersion(t, bt);
    }

    /// <summary>The body's mass with an inertia from its solid shapes, scaled to the mass.</summary>
    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body!;
        var inertia = JSymmetricMatrix.Zero;
        var total = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.BuiltAsTrigger || !c.HasVolume) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia += shapeInertia;
                total += shapeMass;
            }
        }
        if (total > 1e-12f)
        {
            inertia *= rb.Mass / total;
        }
        if (total <= 1e-12f || !(inertia.Determinant() > 1e-18f))
        {
            inertia = JSymmetricMatrix.Identity * rb.Mass;
        }
        body.SetMassInertia(inertia, rb.Mass);
        rb.MassDirty = false;
    }

    // ---- stepping ----

    /// <summary>Takes over what game code changed since the last step: moved objects, new or changed colliders, wheels.</summary>
    internal void SyncFromScene()
    {
        if (_disposed) return;
        foreach (var rb in _bodies)
        {
            var t = rb.Transform;
            var version = ChainVersion(t, null);
            if (version != rb.SyncedVersion)
            {
                rb.Body!.Position = t.Position;
                rb.Body.Orientation = t.Rotation;
                rb.SyncedVersion = version;
                var scale = t.LossyScale;
                foreach (var c in rb.Colliders)
                {
                    if (c.Transform == t && c.BuiltScale != scale) MarkPending(c);
                }
            }
            foreach (var c in rb.Colliders)
            {
                var ct = c.Transform;
                if (ct != t && ChainVersion(ct, t) != c.BuiltVersion) MarkPending(c);
            }
        }
        // Static colliders are looked at only after a write to one of their transforms or a parent's.
        if (_staticsMoved) SyncStatics();
        foreach (var w in _wheels)
        {
            if (w.Body is { } rb && ChainVersion(w.Transform, rb.Transform) != w.BuiltVersion) MarkPending(w);
        }

        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            c.Pending = false;
            Detach(c);
            if (c.ShouldBeInWorld) Attach(c);
        }
        _pendingColliders.Clear();
        for (var i = 0; i < _pendingWheels.Count; i++)
        {
            _pendingWheels[i].Pending = false;
            Resolve(_pendingWheels[i]);
        }
        _pendingWheels.Clear();
        foreach (var rb in _bodies)
        {
            if (rb.MassDirty) UpdateMass(rb);
        }
    }

    /// <summary>A transform with static colliders on it or below it was written.</summary>
    internal void StaticsMoved() => _staticsMoved = true;

    private void SyncStatics()
    {
        _staticsMoved = false;
        foreach (var c in _staticColliders)
        {
            var t = c.Transform;
            var version = ChainVersion(t, null);
            if (version == c.BuiltVersion) continue;
            if (t.LossyScale != c.BuiltScale)
            {
                MarkPending(c);
                continue;
            }
            c.StaticBody!.Position = t.Position;
            c.StaticBody.Orientation = t.Rotation;
            c.BuiltVersion = version;
        }
    }

    /// <summary>Applies gravity and pending forces, and turns each pending move into extra velocity for this step.</summary>
    private void PrepareBodies(float dt)
    {
        _movers.Clear();
        var fall = _gravity * dt;
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            var velocity = (Vector3)body.Velocity;
            rb.SettledVelocity = velocity;
            rb.SettledAngularVelocity = body.AngularVelocity;
            if (!rb.IsKinematic)
            {
                var change = rb.PendingVelocityChange;
                if (rb.UseGravity) change += fall;
                if (change != Vector3.Zero)
                {
                    velocity += change;
                    body.Velocity = velocity;
                }
            }
            rb.PendingVelocityChange = Vector3.Zero;
            rb.VelocityBeforeStep = velocity;
            if (!rb.HasPendingMove) continue;
            var move = rb.PendingMove / dt;
            var target = (Vector3)body.Position + rb.PendingMove;
            rb.PendingMove = Vector3.Zero;
            rb.HasPendingMove = false;
            if (move == Vector3.Zero) continue;
            // A resting kinematic body is not integrated: wake it to carry out the move.
            if (rb.IsKinematic && !body.IsActive) body.SetActivationState(true);
            rb.MoveVelocity = move;
            rb.OwnVelocity = velocity;
            rb.MoveTarget = target;
            body.Velocity = velocity + move;
            _movers.Add(rb);
        }
    }

    /// <summary>
    /// Takes the move velocity back out. What the step did to it (a blocked move, a slope turning it upwards) stays
    /// with the body, except that on each axis the move runs along, it never leaves the body going backwards.
    /// </summary>
    private void FinishMoves()
    {
        foreach (var rb in _movers)
        {
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                // Nothing stops a kinematic body: it lands on its target, not wherever the substeps' sums round to.
                if (rb.OwnVelocity == Vector3.Zero && (Vector3)body.Position != rb.MoveTarget) body.Position = rb.MoveTarget;
                body.Velocity = JVector.Zero;
                continue;
            }
            var move = rb.MoveVelocity;
            var kept = (Vector3)body.Velocity - move * (1f - body.Damping.Item1);
            var own = rb.OwnVelocity;
            kept = new Vector3(NotBackwards(kept.X, move.X, own.X), NotBackwards(kept.Y, move.Y, own.Y), NotBackwards(kept.Z, move.Z, own.Z));
            body.Velocity = kept;
        }
        _movers.Clear();
    }

    /// <summary>
    /// Kinematic bodies that did not move this step (an obstacle's fragments waiting to be smashed) leave the
    /// world's active set, so the broad phase no longer pairs them with each other and the ground; a dynamic body
    /// that runs into one still collides with it, and a move, a teleport or a switch to dynamic wakes it.
    /// </summary>
    private void RestIdleKinematics()
    {
        foreach (var rb in _bodies)
        {
            if (!rb.IsKinematic) continue;
            var body = rb.Body!;
            if (body.IsActive && body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero) body.SetActivationState(false);
        }
    }

    private static float NotBackwards(float kept, float move, float own)
    {
        if (move == 0f) return kept;
        var sign = MathF.Sign(move);
        var least = MathF.Min(own * sign, 0f);
        return kept * sign < least ? least * sign : kept;
    }

    private void WritePoses()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            if (t.Position != position) t.Position = position;
            if (t.Rotation != rotation) t.Rotation = rotation;
        }
        // After all writes: a body below another body's object sees its parent's write too.
        foreach (var rb in _bodies) rb.MarkSynced();
    }

    private void OnPreStep(TimeStep step)
    {
        _substep = 0;
        foreach (var rb in _bodies)
        {
            if (rb.Wheels.Count > 0) UpdateWheels(rb, step.StepDt);
        }
    }

    // A body on a move slides without friction for the step: the move is its own traction.
    private void OnPreSubStep(TimeStep step)
    {
        if (_substep++ != 0) return;
        foreach (var rb in _movers)
        {
            if (rb.IsKinematic) continue;
            foreach (var arbiter in rb.Body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (data.Friction == 0f) continue;
                _savedFriction.Add((arbiter, data.Friction));
                data.Friction = 0f;
            }
        }
    }

    private void OnPostSubStep(TimeStep step)
    {
        if (_substep < step.SubstepCount || _savedFriction.Count == 0) return;
        for (var i = _savedFriction.Count - 1; i >= 0; i--) _savedFriction[i].Arbiter.Handle.Data.Friction = _savedFriction[i].Friction;
        _savedFriction.Clear();
    }
}
