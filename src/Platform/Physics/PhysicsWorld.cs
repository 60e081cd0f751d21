using System.Numerics;
using System.Reflection;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Dustline.Platform.Physics;

/// <summary>
/// The physics of one scene, on a Jitter2 world stepped single-threaded at a fixed rate of game time:
/// bodies, colliders, triggers, contacts, casts and overlap queries. The native world is made when the
/// first collider arrives, so scenes without physics cost nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One physics step: 120 per second, so a 60 Hz frame runs exactly two and a bike's wheels and
    /// suspension (stiff springs, 30 m/s over bumps) stay stable without sub-stepping.
    /// </summary>
    public const float StepSeconds = (float)ExactStep;

    /// <summary>The step as game time counts it: exact in double, so steps never drift from game time.</summary>
    internal const double ExactStep = 1.0 / 120.0;

    /// <summary>Most steps one frame may run; a slower frame lets game time fall behind instead of spiralling.</summary>
    public const int MaxStepsPerFrame = 8;

    readonly Scene _scene;
    JWorld? _native;
    Vector3 _gravity = new(0, -9.81f, 0);
    int _substeps = 1;
    (int, int) _iterations = (6, 4);
    int _nextColliderId = 1;

    readonly List<Collider> _colliders = new();
    readonly List<PhysicsBody> _dynamic = new();
    readonly List<PhysicsBody> _kinematic = new();
    readonly Dictionary<RigidBodyShape, Collider> _byShape = new();
    readonly Dictionary<ulong, Collider> _byShapeId = new();
    readonly TriangleEdgeCollisionFilter _edgeFilter = new();

    // Contacts that someone listens to, keyed by their arbiter while it lives.
    // Sized up front: each scene has its own world, and a ride that reaches a new high of contacts
    // or events would otherwise grow these mid-ride.
    const int ExpectedContacts = 128;
    readonly Dictionary<Arbiter, Touch> _touches = new(ExpectedContacts);
    readonly List<Touch> _touchList = new(ExpectedContacts);
    readonly Stack<Touch> _touchPool = new(ExpectedContacts);
    readonly List<PhysicsEvent> _ended = new(ExpectedContacts);

    // Trigger overlaps found by the broad phase this step, and those of the step before.
    HashSet<TriggerPair> _triggerNow = new(64), _triggerPrev = new(64);

    List<PhysicsEvent> _events = new(ExpectedContacts), _dispatching = new(ExpectedContacts);
    readonly List<PhysicsEvent> _deferred = new(ExpectedContacts);

    readonly Filters _filters;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _filters = new Filters(this);
        for (int i = 0; i < 32; i++) _touchPool.Push(new Touch());
    }

    /// <summary>Jitter2's filter hooks, kept off the public face of the physics world.</summary>
    sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        readonly PhysicsWorld _world;
        public Filters(PhysicsWorld world) { _world = world; }
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => _world.BroadPhase(a, b);
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            _world.NarrowPhaseContact(a, b, ref pointA, ref pointB, ref normal, ref penetration);
    }

    public Scene Scene => _scene;

    /// <summary>Which collision layers touch.</summary>
    public CollisionLayers Layers { get; } = new();

    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_native != null) _native.Gravity = PhysicsMath.J(value); }
    }

    /// <summary>Solver passes per step: more for stiff stacks and joints, at a cost.</summary>
    public int SolverIterations
    {
        get => _iterations.Item1;
        set { _iterations = (Math.Max(1, value), _iterations.Item2); if (_native != null) _native.SolverIterations = _iterations; }
    }

    /// <summary>Sub-steps inside each step (1 = none).</summary>
    public int SubstepCount
    {
        get => _substeps;
        set { _substeps = Math.Max(1, value); if (_native != null) _native.SubstepCount = _substeps; }
    }

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Number of simulated bodies currently awake (for tools and tests).</summary>
    public int AwakeBodies
    {
        get { int n = 0; foreach (var b in _dynamic) if (b.Rigid.IsActive) n++; return n; }
    }

    internal JWorld Native => _native ??= CreateNative();

    internal bool HasNative => _native != null;

    JWorld CreateNative()
    {
        var w = new JWorld
        {
            Gravity = PhysicsMath.J(_gravity),
            SubstepCount = _substeps,
            SolverIterations = _iterations,
            BroadPhaseFilter = _filters,
            NarrowPhaseFilter = _filters,
        };
        return w;
    }

    /// <summary>Frees the native world (the scene is gone).</summary>
    internal void Dispose()
    {
        if (_native == null) return;
        _native.Dispose();
        _native = null;
        _colliders.Clear(); _dynamic.Clear(); _kinematic.Clear();
        _byShape.Clear(); _byShapeId.Clear();
        _touches.Clear(); _touchList.Clear(); _ended.Clear();
        _triggerNow.Clear(); _triggerPrev.Clear();
        _events.Clear(); _deferred.Clear();
        _spare.Clear();
    }

    // Rigid bodies of switched-off bodies and colliders, kept in the native world without shapes:
    // pooled traffic and pickups switch on and off all run long, and a new Jitter2 body each time
    // would be garbage each time.
    // Sized up front: every coin taken on a ride hands its body back here.
    readonly Stack<PhysicsBody> _spare = new(256);

    PhysicsBody TakeBody(Body? owner)
    {
        if (_spare.Count == 0) return new PhysicsBody(this, owner);
        var pb = _spare.Pop();
        pb.Reuse(owner);
        return pb;
    }

    /// <summary>Ends a rigid body's touches and keeps it for the next body or collider switched on.</summary>
    void Retire(PhysicsBody pb)
    {
        if (_native == null) return;
        EndTouchesOf(pb.Rigid);
        pb.Retire();
        _spare.Push(pb);
    }

    // ---- bodies and colliders ----

    internal void AddBody(Body body)
    {
        if (body.Physics != null) return;
        var pb = TakeBody(body);
        body.Physics = pb;
        pb.ApplyAll();
        if (body.MotionType != MotionType.Static) pb.Rigid.SetActivationState(true);
        // Colliders already live below this object now belong to it (the nearest body wins).
        var found = _foundScratch;
        found.Clear();
        body.Object.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            if (!c.IsActiveAndEnabled || c.Holder == null || NearestLiveBody(c) != body) continue;
            Detach(c);
            if (c.IsMesh && body.MotionType != MotionType.Static) { MeshOnMovingBody(c); continue; }
            pb.Colliders.Add(c);
            c.Owner = body;
            c.Holder = pb;
            // Detach took it off the world's list; it is still a live collider, now of this body.
            _colliders.Add(c);
        }
        var pose = (body.Transform.Position, body.Transform.Rotation);
        BuildShapes(pb, pose.Position, pose.Rotation);
        pb.Teleport(pose.Position, pose.Rotation, keepVelocity: false);
        if (body.MotionType != MotionType.Static)
        {
            pb.Rigid.Velocity = PhysicsMath.J(body.StoredVelocity);
            pb.Rigid.AngularVelocity = PhysicsMath.J(body.StoredAngularVelocity);
        }
        found.Clear();
        Reclassify(pb);
    }

    readonly List<Collider> _foundScratch = new(), _orphanScratch = new();

    internal void RemoveBody(Body body)
    {
        var pb = body.Physics;
        if (pb == null) return;
        // Keep what the body was doing, for a later switch back on.
        body.Velocity = PhysicsMath.V(pb.Rigid.Velocity);
        body.AngularVelocity = PhysicsMath.V(pb.Rigid.AngularVelocity);
        body.Physics = null;
        Unlist(pb);
        var orphans = _orphanScratch;
        orphans.Clear();
        orphans.AddRange(pb.Colliders);
        foreach (var c in orphans) ForgetCollider(c);
        pb.Colliders.Clear();
        Retire(pb);
        // Its colliders that stay on become static ones (or join a body further up).
        foreach (var c in orphans)
        {
            // Off the world's list too: AddCollider lists it again if it stays on. Without this every
            // pooled car that went round once more left one more entry behind.
            c.Owner = null; c.Holder = null;
            _colliders.Remove(c);
            if (c.IsActiveAndEnabled) AddCollider(c);
        }
        orphans.Clear();
    }

    internal void AddCollider(Collider c)
    {
        if (c.Holder != null) return;
        if (c.Id == 0) c.Id = _nextColliderId++;
        var body = NearestLiveBody(c);
        try
        {
            if (body != null)
            {
                if (c.IsMesh && body.MotionType != MotionType.Static) { MeshOnMovingBody(c); return; }
                var pb = body.Physics!;
                c.Owner = body; c.Holder = pb;
                pb.Colliders.Add(c);
                var pos = pb.CurrentPosition; var rot = pb.CurrentRotation;
                BuildShapes(pb, pos, rot);
                pb.Teleport(pos, rot, keepVelocity: true);
            }
            else
            {
                var pb = TakeBody(null);
                pb.Rigid.MotionType = Jitter2.Dynamics.MotionType.Static;
                c.Holder = pb;
                pb.Colliders.Add(c);
                var pos = c.Transform.Position; var rot = c.Transform.Rotation;
                if (c.IsMesh) { pos = Vector3.Zero; rot = Quaternion.Identity; }
                BuildShapes(pb, pos, rot);
                pb.Teleport(pos, rot, keepVelocity: false);
            }
            _colliders.Add(c);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _scene.World.Log.Error("collider on " + c.Object.Name + " could not be built: " + e.Message);
            if (c.Holder != null) Detach(c);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Holder == null) return;
        Detach(c);
    }

    /// <summary>Takes a collider out of its rigid body (the body stays, rebuilt without it).</summary>
    void Detach(Collider c)
    {
        var pb = c.Holder!;
        ForgetCollider(c);
        pb.Colliders.Remove(c);
        c.Holder = null; c.Owner = null;
        _colliders.Remove(c);
        if (pb.Owner == null) Retire(pb);
        else if (pb.Owner.Physics == pb)
        {
            var pos = pb.CurrentPosition; var rot = pb.CurrentRotation;
            BuildShapes(pb, pos, rot);
            pb.Teleport(pos, rot, keepVelocity: true);
        }
    }

    /// <summary>Drops a collider's shapes from the look-ups and ends its touches and overlaps.</summary>
    void ForgetCollider(Collider c)
    {
        foreach (var s in c.Built) { _byShape.Remove(s); _byShapeId.Remove(s.ShapeId); }
        for (int i = _touchList.Count - 1; i >= 0; i--)
        {
            var t = _touchList[i];
            if (t.A == c || t.B == c) EndTouchAt(i);
        }
        ForgetPairs(_triggerPrev, c);
        ForgetPairs(_triggerNow, c);
    }

    // Sized up front: a bike's colliders in one trigger would grow it mid-ride.
    readonly List<TriggerPair> _pairScratch = new(32);

    void ForgetPairs(HashSet<TriggerPair> set, Collider c)
    {
        _pairScratch.Clear();
        foreach (var p in set) if (p.A == c || p.B == c) _pairScratch.Add(p);
        foreach (var p in _pairScratch)
        {
            set.Remove(p);
            if (set == _triggerPrev) _deferred.Add(Event(EventKind.TriggerExit, p.A, p.B, default));
        }
    }

    void MeshOnMovingBody(Collider c) =>
        _scene.World.Log.Error("mesh collider on " + c.Object.Name + " belongs to a moving body; triangle meshes are static only, use a convex hull");

    static Body? NearestLiveBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var b = t.Object.GetComponent<Body>();
            if (b != null && b.Physics != null) return b;
        }
        return null;
    }

    /// <summary>An object is moving to another scene: its live bodies and colliders leave this world.</summary>
    internal static bool Leave(SceneObject o)
    {
        bool any = false;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Body { Physics: { } pb } b) { pb.World.RemoveBody(b); any = true; }
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { Holder: { } h } c) { h.World.RemoveCollider(c); any = true; }
        }
        return any;
    }

    /// <summary>...and join the world of the scene it arrived in.</summary>
    internal static void Rejoin(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Body b && b.IsActiveAndEnabled) o.Scene.Physics.AddBody(b);
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && c.IsActiveAndEnabled) o.Scene.Physics.AddCollider(c);
    }

    internal void RebuildBody(PhysicsBody pb)
    {
        var pos = pb.CurrentPosition; var rot = pb.CurrentRotation;
        BuildShapes(pb, pos, rot);
        pb.Teleport(pos, rot, keepVelocity: true);
    }

    /// <summary>
    /// Makes the rigid body's shapes from its colliders, placed relative to an object origin at
    /// (position, rotation), centred on the centre of mass, then sets mass and inertia.
    /// </summary>
    void BuildShapes(PhysicsBody pb, Vector3 position, Quaternion rotation)
    {
        var rigid = pb.Rigid;
        foreach (var c in pb.Colliders)
        {
            foreach (var s in c.Built) { _byShape.Remove(s); _byShapeId.Remove(s.ShapeId); }
            c.Built.Clear();
        }
        if (rigid.Shapes.Count > 0)
        {
            // Jitter2 drops the arbiters of removed shapes without an end call: end their touches here.
            EndTouchesOf(rigid);
            pb.RemoveShapes();
        }

        var inv = Quaternion.Inverse(rotation);
        var pieces = _pieceScratch;
        var meshes = _meshScratch;
        pieces.Clear(); meshes.Clear();
        foreach (var c in pb.Colliders)
        {
            if (c.IsMesh) { meshes.Add((c, ((MeshCollider)c).BuildTriangles())); continue; }
            var t = c.Transform;
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - position, inv);
            var rel = Quaternion.Normalize(inv * t.Rotation);
            pieces.Add((c, c.ConvexShape(t.LossyScale), offset, rel));
        }

        // Centre of mass: the set point, else the volume-weighted middle of the convex pieces.
        var com = Vector3.Zero;
        if (pb.Owner?.CenterOfMass is { } set) com = set * pb.Owner.Transform.LossyScale;
        else if (pb.Owner != null && pieces.Count > 0)
        {
            float total = 0f; var sum = Vector3.Zero;
            foreach (var p in pieces)
            {
                p.S.CalculateMassInertia(out _, out var c0, out float m);
                var centre = p.Offset + Vector3.Transform(PhysicsMath.V(c0), p.Rot);
                sum += centre * m; total += m;
            }
            if (total > 0f) com = sum / total;
        }
        pb.Com = com;

        foreach (var p in pieces)
        {
            var shift = p.Offset - com;
            RigidBodyShape shape = p.S;
            bool turned = MathF.Abs(p.Rot.W) < 0.999999f;
            if (turned || shift.LengthSquared() > 1e-12f) shape = p.C.PlacedShape(p.S, shift, p.Rot);
            Register(p.C, shape);
            rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        foreach (var (c, mesh) in meshes)
        {
            foreach (var tri in TriangleShape.CreateAllShapes(mesh))
            {
                Register(c, tri);
                rigid.AddShape(tri, MassInertiaUpdateMode.Preserve);
            }
        }

        if (pb.Owner != null)
        {
            pb.ApplyMass();
            float friction = 0f, bounce = 0f;
            foreach (var c in pb.Colliders) { friction = MathF.Max(friction, c.Friction); bounce = MathF.Max(bounce, c.Restitution); }
            rigid.Friction = MathF.Max(0f, friction);
            rigid.Restitution = Math.Clamp(bounce, 0f, 1f);
        }
        else if (pb.Colliders.Count > 0)
        {
            rigid.Friction = MathF.Max(0f, pb.Colliders[0].Friction);
            rigid.Restitution = Math.Clamp(pb.Colliders[0].Restitution, 0f, 1f);
        }
        pieces.Clear(); meshes.Clear();
        pb.Refresh();
    }

    readonly List<(Collider C, RigidBodyShape S, Vector3 Offset, Quaternion Rot)> _pieceScratch = new();
    readonly List<(Collider C, TriangleMesh M)> _meshScratch = new();

    void Register(Collider c, RigidBodyShape s)
    {
        c.Built.Add(s);
        _byShape[s] = c;
        _byShapeId[s.ShapeId] = c;
    }

    internal void Reclassify(PhysicsBody pb)
    {
        Unlist(pb);
        if (pb.Owner == null || pb.Owner.Physics != pb) return;
        var list = pb.IsDynamic ? _dynamic : pb.IsKinematic ? _kinematic : null;
        if (list == null) return;
        pb.ListIndex = list.Count;
        list.Add(pb);
    }

    void Unlist(PhysicsBody pb)
    {
        if (pb.ListIndex < 0) return;
        var list = _dynamic.Count > pb.ListIndex && _dynamic[pb.ListIndex] == pb ? _dynamic : _kinematic;
        int last = list.Count - 1;
        var moved = list[last];
        list[pb.ListIndex] = moved;
        moved.ListIndex = pb.ListIndex;
        list.RemoveAt(last);
        pb.ListIndex = -1;
    }

    // ---- stepping ----

    /// <summary>
    /// Before a frame's steps: a simulated body whose transform game code moved goes there, and each
    /// kinematic body's pose is noted, to tell a move made once a frame from moves made every step.
    /// </summary>
    internal void BeginFrame()
    {
        if (_native == null) return;
        for (int i = 0; i < _kinematic.Count; i++)
        {
            var pb = _kinematic[i];
            var t = pb.Owner!.Transform;
            pb.FramePosition = t.Position;
            pb.FrameRotation = t.Rotation;
        }
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var pb = _dynamic[i];
            var t = pb.Owner!.Transform;
            if (!pb.HasWritten) continue;
            if (t.LocalPosition == pb.WrittenPosition && t.LocalRotation == pb.WrittenRotation) continue;
            pb.Teleport(t.Position, t.Rotation, keepVelocity: true);
        }
    }

    /// <summary>Step <paramref name="index"/> of <paramref name="count"/> this frame.</summary>
    internal void Step(int index, int count)
    {
        if (_native == null) { FlushDeferred(); return; }
        float dt = StepSeconds;

        // Kinematic bodies moved once a frame reach their transform's pose by the frame's last step, at
        // an even pace; those moved in the steps themselves reach it by the end of this step.
        float span = (count - index) * dt;
        for (int i = 0; i < _kinematic.Count; i++) DriveKinematic(_kinematic[i], span, dt, index > 0);

        for (int i = 0; i < _dynamic.Count; i++)
        {
            var pb = _dynamic[i];
            var b = pb.Owner!;
            pb.PreviousPosition = pb.CurrentPosition;
            pb.PreviousRotation = pb.CurrentRotation;
            if (b.PendingForce != Vector3.Zero || b.PendingTorque != Vector3.Zero) ApplyForces(pb, b, dt);
        }

        _triggerNow.Clear();
        _native.Step(dt, false);

        for (int i = 0; i < _dynamic.Count; i++) _dynamic[i].ReadPose();
        for (int i = 0; i < _kinematic.Count; i++) _kinematic[i].ReadPose();

        CollectEvents();
        Dispatch();
    }

    static void ApplyForces(PhysicsBody pb, Body b, float dt)
    {
        var rigid = pb.Rigid;
        if (b.PendingForce != Vector3.Zero)
        {
            var j = PhysicsMath.J(b.PendingForce * dt);
            rigid.ApplyImpulse(j, true);
        }
        if (b.PendingTorque != Vector3.Zero)
        {
            var t = PhysicsMath.J(b.PendingTorque * dt);
            var inv = rigid.Data.InverseInertiaWorld;
            var dw = JVector.Transform(t, inv);
            rigid.AngularVelocity += dw;
            rigid.SetActivationState(true);
        }
        b.PendingForce = b.PendingTorque = Vector3.Zero;
    }

    static void DriveKinematic(PhysicsBody pb, float span, float step, bool laterStep)
    {
        var t = pb.Owner!.Transform;
        var rot = t.Rotation;
        var position = t.Position;
        if (position != pb.FramePosition || rot != pb.FrameRotation) span = step;
        // Later steps of a frame keep the pace set by the first, unless the transform moved since.
        else if (laterStep && position == pb.DrivenPosition && rot == pb.DrivenRotation) return;
        pb.DrivenPosition = position;
        pb.DrivenRotation = rot;
        var target = pb.RigidPositionFor(position, rot);
        var rigid = pb.Rigid;
        var v = (target - rigid.Position) * (1f / span);
        var q = PhysicsMath.J(rot);
        var cur = rigid.Orientation;
        // Turn still to do, as a world-space rotation, then as an angular velocity.
        var d = JQuaternion.Multiply(q, JQuaternion.Conjugate(cur));
        if (d.W < 0) d = JQuaternion.Multiply(d, -1f);
        float s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        var w = JVector.Zero;
        if (s > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(s, d.W);
            w = new JVector(d.X, d.Y, d.Z) * (angle / (s * span));
        }
        if (v.LengthSquared() == 0f && w.LengthSquared() == 0f && rigid.Velocity.LengthSquared() == 0f && rigid.AngularVelocity.LengthSquared() == 0f) return;
        rigid.Velocity = v;
        rigid.AngularVelocity = w;
    }

    /// <summary>After a frame's steps: simulated bodies are drawn between their last two poses.</summary>
    internal void Interpolate(float alpha)
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var pb = _dynamic[i];
            var t = pb.Owner!.Transform;
            // A body at rest is left alone, so its transform (and what hangs below it) stays clean.
            if (pb.HasWritten && pb.PreviousPosition == pb.CurrentPosition && pb.PreviousRotation == pb.CurrentRotation
                && t.LocalPosition == pb.WrittenPosition && t.LocalRotation == pb.WrittenRotation) continue;
            var pos = Vector3.Lerp(pb.PreviousPosition, pb.CurrentPosition, alpha);
            var rot = Quaternion.Slerp(pb.PreviousRotation, pb.CurrentRotation, alpha);
            t.Position = pos;
            t.Rotation = rot;
            pb.WrittenPosition = t.LocalPosition;
            pb.WrittenRotation = t.LocalRotation;
            pb.HasWritten = true;
        }
    }

    // ---- broad and narrow phase filters (called by Jitter2 inside a step) ----

    bool BroadPhase(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var pa = (PhysicsBody)sa.RigidBody.Tag!;
        var pbb = (PhysicsBody)sb.RigidBody.Tag!;
        if (!pa.HasTrigger && !pbb.HasTrigger && pa.Layer >= 0 && pbb.Layer >= 0) return Layers.Collide(pa.Layer, pbb.Layer);
        if (!_byShape.TryGetValue(sa, out var ca) || !_byShape.TryGetValue(sb, out var cb)) return true;
        if (!Layers.Collide(ca.Layer, cb.Layer)) return false;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        if (Overlaps(sa, sb)) _triggerNow.Add(TriggerPair.Of(ca, cb));
        return false;
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ra = a.RigidBody; var rb = b.RigidBody;
        var oa = ra.Orientation; var ob = rb.Orientation;
        var pa = ra.Position; var pb = rb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    bool NarrowPhaseContact(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Wheels and boxes roll over the seams of triangle ground instead of catching on them.
        if (shapeA is TriangleShape || shapeB is TriangleShape)
            return _edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }

    // ---- contacts ----

    internal void ArbiterBegan(Arbiter a)
    {
        if (_touches.ContainsKey(a)) return;
        ref var data = ref a.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var c1) || !_byShapeId.TryGetValue(data.Key.Key2, out var c2)) return;
        if (c1.Holder?.Rigid != a.Body1) (c1, c2) = (c2, c1);
        data.Friction = MathF.Sqrt(MathF.Max(0f, c1.Friction) * MathF.Max(0f, c2.Friction));
        data.Restitution = Math.Clamp(MathF.Max(c1.Restitution, c2.Restitution), 0f, 1f);
        if (!Listens(c1, ListenContacts) && !Listens(c2, ListenContacts)) return;
        var t = _touchPool.Count > 0 ? _touchPool.Pop() : new Touch();
        t.Arbiter = a; t.A = c1; t.B = c2; t.IsNew = true; t.Data = default; t.Index = _touchList.Count;
        _touches.Add(a, t);
        _touchList.Add(t);
    }

    internal void ArbiterEnded(Arbiter a)
    {
        if (!_touches.TryGetValue(a, out var t)) return;
        if (t.IsNew)
        {
            Read(t);
            _ended.Add(Event(EventKind.ContactBegin, t.A, t.B, t.Data));
        }
        _ended.Add(Event(EventKind.ContactEnd, t.A, t.B, t.Data));
        RemoveTouchAt(t.Index);
    }

    readonly List<Arbiter> _arbiterScratch = new();

    /// <summary>
    /// Forgets the touches of a body whose layers or trigger flags changed (the filters decide again
    /// from the next step) and wakes what rested on it.
    /// </summary>
    internal void DropContacts(PhysicsBody pb)
    {
        if (_native == null) return;
        var rigid = pb.Rigid;
        if (rigid.MotionType != Jitter2.Dynamics.MotionType.Static) rigid.SetActivationState(true);
        _arbiterScratch.Clear();
        foreach (var a in rigid.Contacts) _arbiterScratch.Add(a);
        foreach (var a in _arbiterScratch)
        {
            var other = a.Body1 == rigid ? a.Body2 : a.Body1;
            if (other.MotionType != Jitter2.Dynamics.MotionType.Static) other.SetActivationState(true);
            if (_touches.TryGetValue(a, out var t)) EndTouchAt(t.Index);
            _native.Remove(a);
        }
        _arbiterScratch.Clear();
    }

    /// <summary>
    /// Ends every touch of a rigid body whose arbiters are about to go without Jitter2 telling us
    /// (shapes cleared, body removed): the sides hear of it after the next step.
    /// </summary>
    void EndTouchesOf(Jitter2.Dynamics.RigidBody rigid)
    {
        for (int i = _touchList.Count - 1; i >= 0; i--)
        {
            var a = _touchList[i].Arbiter;
            if (a.Body1 == rigid || a.Body2 == rigid) EndTouchAt(i);
        }
    }

    /// <summary>
    /// Ends a touch that goes without Jitter2 telling us: both sides hear of it after the next step
    /// (unless it was too new to have been told at all).
    /// </summary>
    void EndTouchAt(int i)
    {
        var t = _touchList[i];
        if (!t.IsNew) _deferred.Add(Event(EventKind.ContactEnd, t.A, t.B, t.Data));
        RemoveTouchAt(i);
    }

    void RemoveTouchAt(int i)
    {
        var t = _touchList[i];
        int last = _touchList.Count - 1;
        _touchList[i] = _touchList[last];
        _touchList[i].Index = i;
        _touchList.RemoveAt(last);
        _touches.Remove(t.Arbiter);
        t.Arbiter = null!; t.A = t.B = null!;
        _touchPool.Push(t);
    }

    /// <summary>The touch as seen from collider A (the collider of the arbiter's first body).</summary>
    static void Read(Touch t)
    {
        ref var d = ref t.Arbiter.Handle.Data;
        var origin = t.Arbiter.Body1.Position;
        uint mask = d.UsageMask;
        int n = 0;
        Span<Vector3> p = stackalloc Vector3[4];
        var normal = Vector3.Zero;
        float impulse = 0f;
        if ((mask & ContactData.MaskContact0) != 0) Add(ref d.Contact0, origin, p, ref n, ref normal, ref impulse);
        if ((mask & ContactData.MaskContact1) != 0) Add(ref d.Contact1, origin, p, ref n, ref normal, ref impulse);
        if ((mask & ContactData.MaskContact2) != 0) Add(ref d.Contact2, origin, p, ref n, ref normal, ref impulse);
        if ((mask & ContactData.MaskContact3) != 0) Add(ref d.Contact3, origin, p, ref n, ref normal, ref impulse);
        if (n == 0) return; // keep the last points seen
        if (normal.LengthSquared() > 1e-12f) normal = Vector3.Normalize(normal);
        // Jitter2's normal pushes the second body along it; A's side is pushed the other way.
        t.Data = new Contact(t.A, t.B, -normal, impulse, n, p[0], p[1], p[2], p[3]);
    }

    static void Add(ref ContactData.Contact c, JVector origin, Span<Vector3> p, ref int n, ref Vector3 normal, ref float impulse)
    {
        p[n++] = PhysicsMath.V(origin + c.RelativePosition1);
        normal += PhysicsMath.V(c.Normal);
        impulse += c.Impulse;
    }

    // ---- events after a step ----

    void CollectEvents()
    {
        _events.AddRange(_deferred);
        _deferred.Clear();
        for (int i = 0; i < _touchList.Count; i++)
        {
            var t = _touchList[i];
            Read(t);
            if (!t.IsNew) continue;
            t.IsNew = false;
            _events.Add(Event(EventKind.ContactBegin, t.A, t.B, t.Data));
        }
        _events.AddRange(_ended);
        _ended.Clear();

        foreach (var p in _triggerNow)
            if (!_triggerPrev.Contains(p)) _events.Add(Event(EventKind.TriggerEnter, p.A, p.B, default));
        foreach (var p in _triggerPrev)
        {
            if (_triggerNow.Contains(p)) continue;
            // Nothing moved (both asleep or static): the broad phase did not look, the overlap stands.
            if (!Moving(p.A) && !Moving(p.B)) { _triggerNow.Add(p); continue; }
            _events.Add(Event(EventKind.TriggerExit, p.A, p.B, default));
        }
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
    }

    static bool Moving(Collider c) => c.Holder != null && c.Holder.Rigid.MotionType != Jitter2.Dynamics.MotionType.Static && c.Holder.Rigid.IsActive;

    void FlushDeferred()
    {
        if (_deferred.Count == 0) return;
        _events.AddRange(_deferred);
        _deferred.Clear();
        Dispatch();
    }

    void Dispatch()
    {
        if (_events.Count == 0) return;
        // Calls may switch colliders off, which queues more events: those wait for the next step.
        (_events, _dispatching) = (_dispatching, _events);
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            switch (e.Kind)
            {
                case EventKind.ContactBegin:
                case EventKind.ContactEnd:
                    Tell(e.A, e.BodyA, e.B, e.Kind, e.Contact);
                    Tell(e.B, e.BodyB, e.A, e.Kind, e.Contact.Mirrored());
                    break;
                default:
                    Tell(e.A, e.BodyA, e.B, e.Kind, default);
                    Tell(e.B, e.BodyB, e.A, e.Kind, default);
                    break;
            }
        }
        _dispatching.Clear();
    }

    void Tell(Collider self, Body? body, Collider other, EventKind kind, in Contact contact)
    {
        if (self.IsDestroyed) return;
        var obj = self.Object;
        TellObject(obj, other, kind, contact);
        if (body != null && !body.IsDestroyed && body.Object != obj) TellObject(body.Object, other, kind, contact);
    }

    void TellObject(SceneObject target, Collider other, EventKind kind, in Contact contact)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.ContactBegin: c.CallContactBegin(contact); break;
                    case EventKind.ContactEnd: c.CallContactEnd(contact); break;
                    case EventKind.TriggerEnter: c.CallTriggerEntered(other); break;
                    case EventKind.TriggerExit: c.CallTriggerExited(other); break;
                }
            }
            catch (Exception e) { _scene.World.Log.Error(c.GetType().Name + " on " + target.Name + " failed in " + Phase(kind) + ": " + e.Message); }
        }
    }

    static string Phase(EventKind k) => k switch
    {
        EventKind.ContactBegin => "contact begin",
        EventKind.ContactEnd => "contact end",
        EventKind.TriggerEnter => "trigger entered",
        _ => "trigger exited",
    };

    const int ListenContacts = 1;

    static readonly Dictionary<Type, int> ListenerKinds = new();

    /// <summary>Whether anything on the collider's object (or its body's object) hears of contacts.</summary>
    static bool Listens(Collider c, int kind)
    {
        if (ObjectListens(c.Object, kind)) return true;
        var b = c.Owner;
        return b != null && b.Object != c.Object && ObjectListens(b.Object, kind);
    }

    static bool ObjectListens(SceneObject o, int kind)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if ((KindsOf(list[i].GetType()) & kind) != 0) return true;
        return false;
    }

    static int KindsOf(Type t)
    {
        lock (ListenerKinds)
        {
            if (ListenerKinds.TryGetValue(t, out int k)) return k;
            k = 0;
            const BindingFlags F = BindingFlags.Instance | BindingFlags.NonPublic;
            if (t.GetMethod("OnContactBegin", F)?.DeclaringType != typeof(Component) ||
                t.GetMethod("OnContactEnd", F)?.DeclaringType != typeof(Component)) k |= ListenContacts;
            ListenerKinds[t] = k;
            return k;
        }
    }

    // ---- bookkeeping types ----

    sealed class Touch
    {
        public Arbiter Arbiter = null!;
        public Collider A = null!, B = null!;
        public Contact Data;
        public bool IsNew;
        public int Index;
    }

    enum EventKind : byte { ContactBegin, ContactEnd, TriggerEnter, TriggerExit }

    /// <summary>A call to make; the bodies are those the colliders belonged to when it happened.</summary>
    readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Contact Contact, Body? BodyA, Body? BodyB);

    // A collider switched off has left its body by the time its end is told; its body still hears it.
    static PhysicsEvent Event(EventKind kind, Collider a, Collider b, Contact contact) => new(kind, a, b, contact, a.Owner, b.Owner);

    readonly record struct TriggerPair(Collider A, Collider B)
    {
        public static TriggerPair Of(Collider a, Collider b) => a.Id <= b.Id ? new(a, b) : new(b, a);
    }
}
