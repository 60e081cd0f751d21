using System.Numerics;
using Dustline.Platform.Runtime;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Dustline.Platform.Physics;

/// <summary>
/// One Jitter2 rigid body and the colliders it carries: a <see cref="Body"/>'s compound, or a single
/// static collider. Jitter2 puts a body's origin at its centre of mass; <see cref="Com"/> is that
/// point in the owner's frame (metres along its axes), so the object's origin sits at Rigid - R*Com.
/// </summary>
sealed class PhysicsBody
{
    public readonly PhysicsWorld World;
    public readonly RigidBody Rigid;
    public Body? Owner;
    public readonly List<Collider> Colliders = new(1);
    public Vector3 Com;

    /// <summary>The one layer of all its colliders, or -1 when they differ.</summary>
    public int Layer;
    public bool HasTrigger;

    // Poses of the object's origin after the last two steps, for drawing in between.
    public Vector3 PreviousPosition, CurrentPosition;
    public Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    // What the interpolation last wrote, to tell it from a move made by game code.
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;
    public bool HasWritten;
    // The transform pose a kinematic body was last sent towards, and its pose before the frame's steps.
    public Vector3 DrivenPosition, FramePosition;
    public Quaternion DrivenRotation, FrameRotation;
    public int ListIndex = -1;

    public PhysicsBody(PhysicsWorld world, Body? owner)
    {
        World = world;
        Owner = owner;
        Rigid = world.Native.CreateRigidBody();
        Rigid.Tag = this;
        Rigid.BeginCollide += OnBegin;
        Rigid.EndCollide += OnEnd;
    }

    /// <summary>Takes every shape off, last first (Jitter2's clear-all allocates a set each time).</summary>
    public void RemoveShapes()
    {
        var shapes = Rigid.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) Rigid.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>A body taken back by its world: no shapes, static, asleep, until it is handed out again.</summary>
    public void Retire()
    {
        RemoveShapes();
        if (Rigid.MotionType != JMotion.Static)
        {
            Rigid.Velocity = JVector.Zero;
            Rigid.AngularVelocity = JVector.Zero;
            Rigid.MotionType = JMotion.Static;
        }
        Rigid.EnableCcd = false;
        Rigid.AffectedByGravity = true;
        Owner = null;
        Colliders.Clear();
        ListIndex = -1;
    }

    /// <summary>Hands a retired body out again, as fresh as a new one.</summary>
    public void Reuse(Body? owner)
    {
        Owner = owner;
        Com = Vector3.Zero;
        Layer = 0;
        HasTrigger = false;
        PreviousPosition = CurrentPosition = DrivenPosition = FramePosition = WrittenPosition = Vector3.Zero;
        PreviousRotation = CurrentRotation = Quaternion.Identity;
        DrivenRotation = FrameRotation = WrittenRotation = default;
        HasWritten = false;
    }

    public bool IsDynamic => Owner != null && Owner.MotionType == Physics.MotionType.Dynamic;
    public bool IsKinematic => Owner != null && Owner.MotionType == Physics.MotionType.Kinematic;

    void OnBegin(Arbiter a) => World.ArbiterBegan(a);
    void OnEnd(Arbiter a) => World.ArbiterEnded(a);

    public void Refresh()
    {
        Layer = Colliders.Count > 0 ? Colliders[0].Layer : 0;
        HasTrigger = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.Layer != Layer) Layer = -1;
            HasTrigger |= c.IsTrigger;
        }
    }

    /// <summary>A collider's layer or trigger flag changed: bodies resting on this one must look again.</summary>
    public void Changed()
    {
        Refresh();
        World.DropContacts(this);
    }

    // ---- a body's settings ----

    public void ApplyAll()
    {
        var b = Owner!;
        ApplyMotionType();
        Rigid.AffectedByGravity = b.UseGravity;
        Rigid.EnableCcd = b.ContinuousCollision;
        ApplyDamping();
        ApplySleep();
    }

    public void ApplyMotionType()
    {
        var b = Owner!;
        var want = b.MotionType switch
        {
            Physics.MotionType.Static => JMotion.Static,
            Physics.MotionType.Kinematic => JMotion.Kinematic,
            _ => JMotion.Dynamic,
        };
        if (Rigid.MotionType != want)
        {
            // Jitter2 drops the contacts a static or kinematic body may not have without an end call:
            // end them all here; those that still hold begin again on the next step.
            if (Rigid.Contacts.Count > 0) World.DropContacts(this);
            var v = Rigid.Velocity; var w = Rigid.AngularVelocity;
            Rigid.MotionType = want;
            if (want == JMotion.Dynamic) { Rigid.Velocity = v; Rigid.AngularVelocity = w; }
        }
        World.Reclassify(this);
    }

    public void ApplyDamping()
    {
        var b = Owner!;
        float dt = PhysicsWorld.StepSeconds;
        // Per second on our side; Jitter2 takes the share lost per step.
        float lin = Math.Clamp(1f - MathF.Exp(-b.LinearDamping * dt), 0f, 1f);
        float ang = Math.Clamp(1f - MathF.Exp(-b.AngularDamping * dt), 0f, 1f);
        Rigid.Damping = (lin, ang);
    }

    public void ApplySleep()
    {
        Rigid.DeactivationTime = Owner!.CanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(3650);
    }

    public void ApplyMass()
    {
        var b = Owner!;
        if (b.Inertia is { } i) Rigid.SetMassInertia(new JSymmetricMatrix(i.X, 0, 0, i.Y, 0, i.Z), b.Mass, false);
        else Rigid.SetMassInertia(b.Mass);
    }

    public void Rebuild() => World.RebuildBody(this);

    // ---- poses ----

    /// <summary>Where the rigid body should be for an object origin at this pose.</summary>
    public JVector RigidPositionFor(Vector3 position, Quaternion rotation) => PhysicsMath.J(position + Vector3.Transform(Com, rotation));

    public void ReadPose()
    {
        var q = PhysicsMath.Q(Rigid.Orientation);
        CurrentRotation = q;
        CurrentPosition = PhysicsMath.V(Rigid.Position) - Vector3.Transform(Com, q);
    }

    public void Teleport(Vector3 position, Quaternion rotation, bool keepVelocity)
    {
        rotation = Quaternion.Normalize(rotation);
        var v = Rigid.Velocity; var w = Rigid.AngularVelocity;
        Rigid.Orientation = PhysicsMath.J(rotation);
        Rigid.Position = RigidPositionFor(position, rotation);
        if (Rigid.MotionType != JMotion.Static)
        {
            Rigid.Velocity = keepVelocity ? v : JVector.Zero;
            Rigid.AngularVelocity = keepVelocity ? w : JVector.Zero;
        }
        PreviousPosition = CurrentPosition = position;
        PreviousRotation = CurrentRotation = rotation;
        HasWritten = false;
    }
}
