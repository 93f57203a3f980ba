using System.Numerics;
using Jitter2.Dynamics;

namespace DuskHouse.Engine;

/// <summary>
/// A spring between the two anchors that pulls when they are farther apart than <see cref="MaxDistance"/> and
/// pushes when nearer than <see cref="MinDistance"/>: dragging bodies, swinging lamps.
/// </summary>
public sealed class SpringJoint : Joint
{
    /// <summary>Newtons per metre of stretch beyond the allowed range.</summary>
    public float Spring = 10f;

    /// <summary>Newtons per metre per second of stretching speed: higher settles without bouncing.</summary>
    public float Damper = 0.2f;

    public float MinDistance;
    public float MaxDistance;

    float lastForce;

    private protected override void OnBuild(PhysicsWorld w, Vector3 anchorWorld, Vector3 connectedWorld) => lastForce = 0;

    private protected override void OnTeardown() => lastForce = 0;

    private protected override void OnBeforeStep(PhysicsWorld w, float dt)
    {
        lastForce = 0;
        var a = ownRb!;
        var b = connectedRb;
        var pa = ToWorld(a, localAnchor);
        var pb = b != null ? ToWorld(b, localConnectedAnchor) : localConnectedAnchor;
        var diff = pa - pb;
        float d = diff.Length();
        float stretch;
        if (d > MaxDistance)
            stretch = d - MaxDistance;
        else if (d < MinDistance)
            stretch = d - MinDistance;
        else
            return;
        if (d < 1e-6f)
            return;
        var n = diff / d;
        float invA = InverseMass(a);
        float invB = b != null ? InverseMass(b) : 0f;
        float inv = invA + invB;
        if (inv <= 0f)
            return;
        float m = 1f / inv;
        float v = Vector3.Dot(PointVelocity(a, pa) - (b != null ? PointVelocity(b, pb) : Vector3.Zero), n);
        float k = MathF.Max(0, Spring);
        float c = MathF.Max(0, Damper);
        // solved implicitly so stiff springs stay stable at the fixed step
        float vNext = (v - dt * k * stretch / m) / (1f + dt * c / m + dt * dt * k / m);
        float j = m * (vNext - v);
        var impulse = (n * j).ToJ();
        var at = pa.ToJ();
        if (invA > 0)
            a.ApplyImpulse(impulse, at, true);
        if (b != null && invB > 0)
        {
            var back = (-n * j).ToJ();
            var atB = pb.ToJ();
            b.ApplyImpulse(back, atB, true);
        }
        lastForce = MathF.Abs(j) / dt;
    }

    private protected override void Measure(PhysicsWorld w, float dt, out float force, out float torque)
    {
        force = lastForce;
        torque = 0;
    }

    static float InverseMass(RigidBody rb) => rb.MotionType == MotionType.Dynamic ? 1f / rb.Mass : 0f;

    static Vector3 PointVelocity(RigidBody rb, Vector3 point) =>
        rb.Velocity.ToV() + Vector3.Cross(rb.AngularVelocity.ToV(), point - rb.Position.ToV());
}
