using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Platform.Physics;

/// <summary>
/// Makes an object and the colliders on it and below it one rigid body.
/// Simulated (<see cref="MotionType.Dynamic"/>) bodies move by gravity, forces and contacts, and their
/// transforms are drawn between the last two physics steps. Kinematic bodies follow their transform
/// (set it every frame) and push simulated ones. Values set before the body is switched on are kept.
/// Forces added in <see cref="Component.OnPhysicsStep"/> act on the step that follows; forces added
/// elsewhere wait for the next step.
/// </summary>
public sealed class Body : Component
{
    MotionType _motion = MotionType.Dynamic;
    float _mass = 1f;
    Vector3? _centerOfMass;
    Vector3? _inertia;
    float _linearDamping, _angularDamping = 0.05f;
    bool _useGravity = true, _ccd, _canSleep = true;
    Vector3 _velocity, _angularVelocity;

    internal PhysicsBody? Physics;
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
    internal Vector3 PendingForce, PendingTorque;

    public MotionType MotionType
    {
        get => _motion;
        set { if (_motion == value) return; _motion = value; Physics?.ApplyMotionType(); }
    }

    /// <summary>Shorthand for kinematic (true) or simulated (false).</summary>
    public bool IsKinematic
    {
        get => _motion == MotionType.Kinematic;
        set => MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
    }

    /// <summary>Mass in kilograms; inertia follows the colliders' shapes unless <see cref="Inertia"/> is set.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a mass is positive");
            _mass = value; Physics?.ApplyMass();
        }
    }

    /// <summary>Centre of mass as a point in the object's own frame; null takes the middle of the colliders.</summary>
    public Vector3? CenterOfMass
    {
        get => _centerOfMass;
        set { _centerOfMass = value; Physics?.Rebuild(); }
    }

    /// <summary>Principal moments of inertia about the object's own axes (kg m^2); null derives them from the colliders.</summary>
    public Vector3? Inertia
    {
        get => _inertia;
        set
        {
            if (value is { } v && !(v.X > 0 && v.Y > 0 && v.Z > 0)) throw new ArgumentOutOfRangeException(nameof(value), "moments of inertia are positive");
            _inertia = value; Physics?.ApplyMass();
        }
    }

    /// <summary>Share of linear velocity lost per second (0 keeps it all).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = MathF.Max(0f, value); Physics?.ApplyDamping(); }
    }

    /// <summary>Share of angular velocity lost per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = MathF.Max(0f, value); Physics?.ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Physics != null) Physics.Rigid.AffectedByGravity = value; }
    }

    /// <summary>Sweeps the body between steps so that a fast body does not pass through thin ground.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (Physics != null) Physics.Rigid.EnableCcd = value; }
    }

    /// <summary>A body at rest may sleep (costs nothing until touched); false keeps it awake.</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set { _canSleep = value; Physics?.ApplySleep(); }
    }

    /// <summary>Linear velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Physics != null ? PhysicsMath.V(Physics.Rigid.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Physics != null && _motion != MotionType.Static) Physics.Rigid.Velocity = PhysicsMath.J(value);
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Physics != null ? PhysicsMath.V(Physics.Rigid.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Physics != null && _motion != MotionType.Static) Physics.Rigid.AngularVelocity = PhysicsMath.J(value);
        }
    }

    /// <summary>Position of the object's origin as of the last physics step (the drawn transform lies between steps).</summary>
    public Vector3 Position => Physics != null ? Physics.CurrentPosition : Transform.Position;

    /// <summary>Rotation of the object as of the last physics step.</summary>
    public Quaternion Rotation => Physics != null ? Physics.CurrentRotation : Transform.Rotation;

    /// <summary>Centre of mass in world space, as of the last step.</summary>
    public Vector3 WorldCenterOfMass => Physics != null ? PhysicsMath.V(Physics.Rigid.Position) : Transform.TransformPoint(_centerOfMass ?? Vector3.Zero);

    /// <summary>Velocity of a world point carried by the body (a wheel's contact patch, say).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>The colliders that make up this body.</summary>
    public IReadOnlyList<Collider> Colliders => Physics != null ? Physics.Colliders : Array.Empty<Collider>();

    public bool IsSleeping => Physics != null && _motion != MotionType.Static && !Physics.Rigid.IsActive;

    public void WakeUp() => Physics?.Rigid.SetActivationState(true);

    public void Sleep() => Physics?.Rigid.SetActivationState(false);

    /// <summary>A force in newtons through the centre of mass, for the next step.</summary>
    public void AddForce(Vector3 force) => PendingForce += force;

    /// <summary>A force in newtons at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>A torque in newton metres about a world axis, for the next step.</summary>
    public void AddTorque(Vector3 torque) => PendingTorque += torque;

    /// <summary>An instant change of momentum (newton seconds) through the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Physics == null || _motion != MotionType.Dynamic) return;
        var j = PhysicsMath.J(impulse);
        Physics.Rigid.ApplyImpulse(j, true);
    }

    /// <summary>An instant change of momentum at a world point.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Physics == null || _motion != MotionType.Dynamic) return;
        var j = PhysicsMath.J(impulse);
        var p = PhysicsMath.J(worldPoint);
        Physics.Rigid.ApplyImpulse(j, p, true);
    }

    /// <summary>
    /// Puts the body at a new pose at once, with no velocity left and no sweep in between (respawns, resets).
    /// Its touches end there and then (both sides hear it after the next step); those of the new pose begin afresh.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        _velocity = _angularVelocity = Vector3.Zero;
        PendingForce = PendingTorque = Vector3.Zero;
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (Physics is not { } pb) return;
        pb.Teleport(position, rotation, keepVelocity: false);
        // Touches of the old pose end now (Jitter2 keeps the arbiter of a pair that still overlaps at
        // the new pose); those of the new pose begin on the next step.
        pb.World.DropContacts(pb);
    }

    protected override void OnEnabled() => Scene.Physics.AddBody(this);
    protected override void OnDisabled() => (Physics?.World ?? Scene.Physics).RemoveBody(this);
}
