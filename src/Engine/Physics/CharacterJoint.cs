using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace DuskHouse.Engine;

/// <summary>
/// A ball joint with a swing cone and a twist range about <see cref="Axis"/>: the joints between ragdoll bones.
/// </summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>The twist axis in this object's local space (along the bone).</summary>
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>Degrees the bone may twist about its axis, below and above its starting twist.</summary>
    public float LowTwistLimit = -20f;
    public float HighTwistLimit = 70f;

    /// <summary>Degrees the axis may swing away from its starting direction, any way round.</summary>
    public float SwingLimit = 40f;

    BallSocket? socket;
    ConeLimit? cone;
    TwistAngle? twist;

    private protected override void OnBuild(PhysicsWorld w, Vector3 anchorWorld, Vector3 connectedWorld)
    {
        var solver = w.Solver;
        var a = ownRb!;
        var b = connectedRb ?? solver.NullBody;
        var axis = MathUtil.SafeNormalize(Transform.TransformDirection(Axis));
        if (axis == Vector3.Zero)
            axis = Vector3.UnitX;
        socket = solver.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(anchorWorld.ToJ());
        cone = solver.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(axis.ToJ(), AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0.5f, 179f)));
        twist = solver.CreateConstraint<TwistAngle>(a, b);
        float low = Math.Clamp(MathF.Min(LowTwistLimit, HighTwistLimit), -179f, 179f);
        float high = Math.Clamp(MathF.Max(LowTwistLimit, HighTwistLimit), -179f, 179f);
        twist.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(low, high));
    }

    private protected override void OnTeardown()
    {
        var solver = world?.Solver;
        if (solver != null)
        {
            if (socket is { IsValid: true }) solver.Remove(socket);
            if (cone is { IsValid: true }) solver.Remove(cone);
            if (twist is { IsValid: true }) solver.Remove(twist);
        }
        socket = null;
        cone = null;
        twist = null;
    }

    private protected override void Measure(PhysicsWorld w, float dt, out float force, out float torque)
    {
        // the solver reports the impulse of its last substep
        float substep = dt / w.Solver.SubstepCount;
        force = socket != null ? socket.Impulse.Length() / substep : 0f;
        torque = ((cone?.Impulse ?? 0f) + MathF.Abs(twist?.Impulse ?? 0f)) / substep;
        torque = MathF.Abs(torque);
    }
}
