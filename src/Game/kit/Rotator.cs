using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay;

namespace Game;

/// <summary>Turns its object steadily: ceiling fans, a swinging sign, a showcase turntable.</summary>
public sealed class Rotator : BaseBehaviour
{
    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 DegreesPerSecond = new(0, 30, 0);

    /// <summary>Keep turning while the game is paused.</summary>
    public bool IgnoreTimeScale;

    public override void OnUpdate()
    {
        var time = Host.Time;
        float dt = IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        Transform.LocalRotation *= MathUtil.Euler(DegreesPerSecond * dt);
    }
}
