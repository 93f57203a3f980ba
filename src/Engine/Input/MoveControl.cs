using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Turns two named axes into a walking velocity for a character: the stick or keys give the direction, the axes'
/// speed (set by the game for walking and crouching) gives metres per second. The character body reads
/// <see cref="Velocity"/>; with <see cref="MoveTransform"/> the control moves its transform itself.
/// </summary>
public sealed class MoveControl : Behaviour
{
    public string HorizontalAxis = "HorizontalMovement";
    public string VerticalAxis = "VerticalMovement";

    /// <summary>Moves the transform directly each frame (for a body without physics).</summary>
    public bool MoveTransform;

    /// <summary>Accepts input; an inactive control reports no movement.</summary>
    public bool Active = true;

    /// <summary>The frame's input, length at most 1 (x right, y forward).</summary>
    public Vector2 Input { get; private set; }

    /// <summary>World metres per second along the transform's horizontal right and forward.</summary>
    public Vector3 Velocity { get; private set; }

    public event Action<Vector2>? OnMove;

    protected internal override void OnFrame()
    {
        var input = Host.GetSystem<VirtualInput>();
        var v = Active ? new Vector2(input.GetAxis(HorizontalAxis), input.GetAxis(VerticalAxis)) : Vector2.Zero;
        if (v.LengthSquared() > 1f)
            v = Vector2.Normalize(v);
        Input = v;
        var right = MathUtil.SafeNormalize(new Vector3(Transform.Right.X, 0f, Transform.Right.Z));
        var forward = MathUtil.SafeNormalize(new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z));
        Velocity = (right * v.X * input.GetAxisSpeed(HorizontalAxis)) + (forward * v.Y * input.GetAxisSpeed(VerticalAxis));
        if (v != Vector2.Zero)
            OnMove?.Invoke(v);
        if (MoveTransform)
            Transform.Position += Velocity * Host.Time.DeltaTime;
    }
}
