using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace DuskHouse.Engine;

/// <summary>
/// A solid shape or a trigger volume. It belongs to the nearest enabled <see cref="PhysicsBody"/> in its parents,
/// or is fixed level geometry when there is none. Its layer and tag are its object's; the transform's scale
/// applies (round shapes take the largest scale across their round axes).
/// </summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;
    Vector3 center;

    /// <summary>A volume that reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
                return;
            center = value;
            ShapeChanged();
        }
    }

    // ---- runtime state, owned by PhysicsWorld ----

    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? world;
    internal ColliderShape? shape;
    internal RigidBody? rigidBody;
    internal PhysicsBody? body;
    internal bool ownsRigidBody;
    internal int syncedVersion = int.MinValue;
    internal Collider? nextOnTransform;
    internal bool moveQueued;
    internal int trackedLayer = -1;
    internal bool trackedMoving;

    // a character's capsule and body kept while it is switched off, so switching it back on builds nothing
    internal RigidBody? parkedBody;
    internal PhysicsWorld? parkedIn;
    internal Vector3 shapeScale;
    internal Vector3 shapeOffset;
    internal Quaternion shapeRotation = Quaternion.Identity;

    /// <summary>A number no other collider of this run has; stable for the collider's life.</summary>
    public int InstanceId => id;

    /// <summary>The body this collider moves with, or null for fixed level geometry.</summary>
    public PhysicsBody? AttachedBody => body;

    /// <summary>True while the collider takes part in the simulation and the queries.</summary>
    public bool IsSimulated => shape != null;

    /// <summary>The world-space box around the shape, as the simulation last placed it.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (shape == null)
            {
                var p = Transform.Position;
                return (p, p);
            }
            var box = shape.WorldBoundingBox;
            return (box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>True when the collider moves with a simulated body (dynamic, kinematic or a character).</summary>
    internal bool HasBody => rigidBody != null && rigidBody.MotionType != MotionType.Static;

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        var host = SceneObject.host ?? EngineHost.Current;
        host?.GetSystem<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnDestroy() => parkedIn?.ReleaseParked(this);

    // ---- shape description, implemented by each kind ----

    /// <summary>The primitive in its own frame, with the transform's scale baked into its dimensions.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Turns the primitive's own frame within the object's frame (a capsule's axis).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    /// <summary>Where the primitive sits in the world now, read from the transform.</summary>
    internal virtual void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.TransformPoint(center);
        rotation = t.Rotation * PrimitiveRotation;
    }

    internal abstract void DrawWire(DebugDraw draw, Color color);

    /// <summary>Rebuilds the solver shape after a designer value changed.</summary>
    protected void ShapeChanged() => world?.RefreshShape(this);
}
