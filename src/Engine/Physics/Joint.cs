using System.Numerics;
using Jitter2.Dynamics;

namespace DuskHouse.Engine;

/// <summary>
/// Ties the body on this object to another body, or to a fixed point in the world when none is connected.
/// A joint pulled harder than <see cref="BreakForce"/> snaps: the components of its object are told and the joint
/// is destroyed at the end of the frame.
/// </summary>
public abstract class Joint : Behaviour
{
    PhysicsBody? connectedBody;
    Vector3 anchor;
    Vector3 connectedAnchor;

    /// <summary>The other body; null ties this one to the world.</summary>
    public PhysicsBody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Invalidate(); }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Invalidate(); }
    }

    /// <summary>The joint point in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; AutoConfigureConnectedAnchor = false; Invalidate(); }
    }

    /// <summary>Takes the connected anchor from where <see cref="Anchor"/> is when the joint connects.</summary>
    public bool AutoConfigureConnectedAnchor = true;

    /// <summary>Newtons the joint holds before it snaps.</summary>
    public float BreakForce = float.PositiveInfinity;

    /// <summary>Newton-metres of twisting the joint holds before it snaps.</summary>
    public float BreakTorque = float.PositiveInfinity;

    /// <summary>Lets the two joined bodies collide with each other (off for ragdoll bones that overlap).</summary>
    public bool EnableCollision;

    // ---- runtime state ----

    internal PhysicsWorld? world;
    private protected PhysicsBody? own;
    private protected RigidBody? ownRb;
    private protected RigidBody? connectedRb;
    private protected Vector3 localAnchor;
    private protected Vector3 localConnectedAnchor;
    bool built;
    bool dirty = true;

    public bool IsBroken { get; private set; }

    /// <summary>The force the joint carried in the last step, in newtons.</summary>
    public float CurrentForce { get; private set; }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        var host = SceneObject.host ?? EngineHost.Current;
        world = host?.GetSystem<PhysicsWorld>();
        world?.Register(this);
        dirty = true;
    }

    protected internal override void OnDisable()
    {
        Teardown();
        world?.Unregister(this);
        world = null;
    }

    // ---- operations ----

    public void Connect(PhysicsBody? body) => ConnectedBody = body;

    /// <summary>Lets go of the connected body; the joint then holds to the world point its anchor is at.</summary>
    public void Disconnect() => ConnectedBody = null;

    // ---- stepping ----

    void Invalidate()
    {
        dirty = true;
        if (AutoConfigureConnectedAnchor)
            connectedAnchor = default;
    }

    internal void BeforeStep(PhysicsWorld w, float dt)
    {
        if (IsBroken)
            return;
        if (built && (own?.rigidBody != ownRb || (connectedBody != null && connectedBody.rigidBody != connectedRb)))
            dirty = true;
        if (dirty || !built)
        {
            Teardown();
            own = GetComponent<PhysicsBody>();
            if (own?.rigidBody == null || (connectedBody != null && (connectedBody.rigidBody == null || connectedBody == own)))
                return;
            Build(w);
            dirty = false;
        }
        if (built)
            OnBeforeStep(w, dt);
    }

    internal void AfterStep(PhysicsWorld w, float dt)
    {
        if (!built || IsBroken)
            return;
        Measure(w, dt, out float force, out float torque);
        CurrentForce = force;
        if (force > BreakForce || torque > BreakTorque)
        {
            IsBroken = true;
            Teardown();
            w.EnqueueJointBreak(this, force);
        }
    }

    void Build(PhysicsWorld w)
    {
        ownRb = own!.rigidBody!;
        connectedRb = connectedBody?.rigidBody;
        var anchorWorld = Transform.TransformPoint(anchor);
        localAnchor = ToBody(ownRb, anchorWorld);
        Vector3 connectedWorld;
        if (AutoConfigureConnectedAnchor)
        {
            connectedWorld = anchorWorld;
            connectedAnchor = connectedBody != null ? connectedBody.Transform.InverseTransformPoint(anchorWorld) : anchorWorld;
        }
        else
            connectedWorld = connectedBody != null ? connectedBody.Transform.TransformPoint(connectedAnchor) : connectedAnchor;
        localConnectedAnchor = connectedRb != null ? ToBody(connectedRb, connectedWorld) : connectedWorld;
        if (!EnableCollision && connectedBody != null)
        {
            own.noCollide.Add(connectedBody);
            connectedBody.noCollide.Add(own);
        }
        OnBuild(w, anchorWorld, connectedWorld);
        built = true;
    }

    void Teardown()
    {
        if (!built)
            return;
        built = false;
        OnTeardown();
        var other = connectedRb?.Tag as PhysicsBody;
        if (own != null && other != null)
        {
            own.noCollide.Remove(other);
            other.noCollide.Remove(own);
        }
        ownRb = null;
        connectedRb = null;
    }

    private protected static Vector3 ToBody(RigidBody rb, Vector3 world) =>
        Vector3.Transform(world - rb.Position.ToV(), Quaternion.Inverse(rb.Orientation.ToQ()));

    private protected static Vector3 ToWorld(RigidBody rb, Vector3 local) =>
        rb.Position.ToV() + Vector3.Transform(local, rb.Orientation.ToQ());

    private protected abstract void OnBuild(PhysicsWorld w, Vector3 anchorWorld, Vector3 connectedWorld);

    private protected abstract void OnTeardown();

    private protected virtual void OnBeforeStep(PhysicsWorld w, float dt) { }

    private protected abstract void Measure(PhysicsWorld w, float dt, out float force, out float torque);
}
