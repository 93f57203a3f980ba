using System.Numerics;
using DuskHouse.Engine;
using Game.Settings;

namespace Game.Gameplay;

/// <summary>
/// Lets the right stick turn the view in levels built for the mouse and touch pad, whose look control reads only
/// the mouse axes; a gamepad level's look control reads the stick itself, so this stays out of its way.
/// </summary>
public sealed class PlayerGamepadLook : BaseBehaviour
{
    /// <summary>The look control the stick turns; the one on this object when not set.</summary>
    [Serialized] LookControl? m_Look;

    /// <summary>Degrees per second at full deflection (sideways, up and down); the settings' gamepad look values replace it when a level has them.</summary>
    [Serialized] Vector2 m_DegreesPerSecond = new(120f, 80f);

    Player? m_Player;

    public override void OnStart()
    {
        base.OnStart();
        m_Look ??= GetComponent<LookControl>();
        m_Player = GetComponent<Player>();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var controller = m_Player?.GameplayDirector?.InputController;
        var look = controller?.Look ?? m_Look;
        if (look == null || !look.Active || controller?.Type == EControllerType.Gamepad)
            return;
        float dt = Host.Time.DeltaTime;
        float x = InputAxes.GetAxis("LookX");
        float y = InputAxes.GetAxis("LookY");
        if (dt <= 0f || (x == 0f && y == 0f))
            return;
        var rate = m_DegreesPerSecond;
        if (m_Player?.GameplayDirector != null)
        {
            var pad = m_Player.Settings.GamepadLookSensitivity.Default;
            if (pad.X > 0f && pad.Y > 0f)
                rate = pad;
        }
        look.Turn(x * rate.X * dt, y * rate.Y * dt);
    }
}
