using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DuskHouse.Engine;

/// <summary>
/// Makes an object and the colliders below it one simulated body. A dynamic body falls, is pushed and writes its
/// pose back to the transform; a kinematic body follows its transform and pushes dynamic bodies out of its way.
/// </summary>
public sealed class PhysicsBody : Behaviour
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    float friction = 0.5f;
    float bounciness;
    bool continuousCollision;

    /// <summary>Kilograms; heavier bodies push lighter ones aside.</summary>
    [Range(0, 100000, AboveMin = true)]
    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(1e-4f, value); rigidBody?.SetMassInertia(mass); }
    }

    /// <summary>Air resistance on movement: 0 for none, a few units to stop a body quickly.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0, value); ApplyDamping(); }
    }

    /// <summary>Resistance on spinning.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0, value); ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (rigidBody != null) rigidBody.AffectedByGravity = value; }
    }

    /// <summary>Moved only by its transform (animation, scripts); forces and gravity do nothing.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (rigidBody == null)
                return;
            rigidBody.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value)
            {
                // a body let go keeps no velocity from following its transform
                rigidBody.Velocity = JVector.Zero;
                rigidBody.AngularVelocity = JVector.Zero;
                rigidBody.SetMassInertia(mass);
                rigidBody.AffectedByGravity = useGravity;
                rigidBody.SetActivationState(true);
            }
            syncedVersion = int.MinValue;
        }
    }

    /// <summary>0 slides freely, 1 grips.</summary>
    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0, value); if (rigidBody != null) rigidBody.Friction = friction; }
    }

    /// <summary>0 lands dead, 1 bounces back fully.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0, 1); if (rigidBody != null) rigidBody.Restitution = bounciness; }
    }

    /// <summary>Sweeps fast bodies so they cannot pass through thin walls (costs more).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (rigidBody != null) rigidBody.EnableCcd = value; }
    }

    // ---- runtime state ----

    internal RigidBody? rigidBody;
    internal PhysicsWorld? world;

    // kept in the solver while switched off (a dead player's body), so switching it on again builds nothing
    internal RigidBody? parkedBody;
    internal PhysicsWorld? parkedIn;
    internal int syncedVersion = int.MinValue;
    internal int depth;
    internal readonly List<PhysicsBody> noCollide = new(2);
    Vector3 pendingVelocity;
    Vector3 pendingAngular;
    bool hasPendingVelocity;

    /// <summary>True while the body is in the simulation.</summary>
    public bool IsSimulated => rigidBody != null;

    /// <summary>Metres per second.</summary>
    public Vector3 Velocity
    {
        get => rigidBody != null ? rigidBody.Velocity.ToV() : pendingVelocity;
        set
        {
            if (rigidBody != null && rigidBody.MotionType == MotionType.Dynamic)
                rigidBody.Velocity = value.ToJ();
            else
            {
                pendingVelocity = value;
                hasPendingVelocity = true;
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => rigidBody != null ? rigidBody.AngularVelocity.ToV() : pendingAngular;
        set
        {
            if (rigidBody != null && rigidBody.MotionType == MotionType.Dynamic)
                rigidBody.AngularVelocity = value.ToJ();
            else
            {
                pendingAngular = value;
                hasPendingVelocity = true;
            }
        }
    }

    /// <summary>The simulated position (the transform's between fixed steps).</summary>
    public Vector3 Position => rigidBody != null ? rigidBody.Position.ToV() : Transform.Position;

    public Quaternion Rotation => rigidBody != null ? rigidBody.Orientation.ToQ() : Transform.Rotation;

    /// <summary>True while the simulation has put the body to rest; pushing it wakes it.</summary>
    public bool IsSleeping => rigidBody != null && !rigidBody.IsActive;

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        var host = SceneObject.host ?? EngineHost.Current;
        host?.GetSystem<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnDestroy() => parkedIn?.ReleaseParked(this);

    // ---- operations ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var rb = Dynamic();
        if (rb == null)
            return;
        var f = force.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                rb.AddForce(f, true);
                break;
            case ForceMode.Acceleration:
                f *= mass;
                rb.AddForce(f, true);
                break;
            case ForceMode.Impulse:
                rb.ApplyImpulse(f, true);
                break;
            case ForceMode.VelocityChange:
                rb.Velocity += f;
                rb.SetActivationState(true);
                break;
        }
    }

    /// <summary>A push at a world point, which also turns the body.</summary>
    public void AddForce(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var rb = Dynamic();
        if (rb == null)
            return;
        var f = force.ToJ();
        var p = worldPoint.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                rb.AddForce(f, p, true);
                break;
            case ForceMode.Acceleration:
                f *= mass;
                rb.AddForce(f, p, true);
                break;
            case ForceMode.Impulse:
                rb.ApplyImpulse(f, p, true);
                break;
            case ForceMode.VelocityChange:
                f *= mass;
                rb.ApplyImpulse(f, p, true);
                break;
        }
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    public void AddImpulse(Vector3 impulse, Vector3 worldPoint) => AddForce(impulse, worldPoint, ForceMode.Impulse);

    /// <summary>A turning push in newton-metres about world axes, over the next fixed step.</summary>
    public void AddTorque(Vector3 torque)
    {
        var rb = Dynamic();
        if (rb == null)
            return;
        rb.Torque += torque.ToJ();
        rb.SetActivationState(true);
    }

    public void Sleep() => rigidBody?.SetActivationState(false);

    public void WakeUp() => rigidBody?.SetActivationState(true);

    // ---- helpers ----

    RigidBody? Dynamic() => rigidBody != null && rigidBody.MotionType == MotionType.Dynamic ? rigidBody : null;

    internal void Configure(RigidBody rb)
    {
        rigidBody = rb;
        rb.Tag = this;
        rb.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.AffectedByGravity = useGravity;
        rb.Friction = friction;
        rb.Restitution = bounciness;
        rb.EnableCcd = continuousCollision;
        rb.SetMassInertia(mass);
        ApplyDamping();
        if (hasPendingVelocity && !isKinematic)
        {
            rb.Velocity = pendingVelocity.ToJ();
            rb.AngularVelocity = pendingAngular.ToJ();
        }
        hasPendingVelocity = false;
    }

    void ApplyDamping()
    {
        if (rigidBody == null || world == null)
            return;
        // drag slows a body by the factor 1 / (1 + drag * dt) each step, whatever the step length
        float dt = world.StepLength;
        rigidBody.Damping = (1f - 1f / (1f + drag * dt), 1f - 1f / (1f + angularDrag * dt));
    }

    internal void RefreshDamping() => ApplyDamping();
}
