namespace DuskHouse.Engine;

/// <summary>
/// How one character carries itself in the procedural motions: the same walk reads as a shambling corpse or a
/// heavy butcher. Set in the controller file under "style".
/// </summary>
public sealed class MotionStyle
{
    /// <summary>Forward bend of the spine in degrees (a zombie's stoop).</summary>
    public float Hunch;

    /// <summary>Degrees the arms are held up in front while standing and walking (a zombie reaching).</summary>
    public float ArmsForward;

    /// <summary>Scales the swing of legs and arms in walk and run cycles.</summary>
    public float Stride = 1f;

    /// <summary>Scales the swing of the arms alone.</summary>
    public float ArmSwing = 1f;

    /// <summary>0..1: how much the right leg drags.</summary>
    public float Limp;

    /// <summary>Side-to-side roll of a heavy body, degrees.</summary>
    public float Sway;

    /// <summary>Degrees of sudden head jerks in the idle (unsettling, not calm).</summary>
    public float Twitch;

    /// <summary>Degrees the arms hang away from the body (a wide, heavy build).</summary>
    public float ArmSpread;

    public static readonly MotionStyle Neutral = new();
}
