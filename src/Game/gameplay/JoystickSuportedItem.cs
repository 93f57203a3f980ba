using Game.Gameplay;

namespace Game;

/// <summary>Shows its object only for the controls it is meant for (gamepad prompts, touch buttons, key hints).</summary>
public sealed class JoystickSuportedItem : BaseBehaviour
{
    [DuskHouse.Engine.Serialized] bool m_IsGamepadControl;
    [DuskHouse.Engine.Serialized] bool m_IsKeyboardMouseControl;
    [DuskHouse.Engine.Serialized] bool m_IsTouchControl;

    public override void OnStart()
    {
        base.OnStart();
        bool gamepad = InputUtils.IsJoystickConencted();
        bool keyboard = InputUtils.IsKeyboardMouseControl();
        // a later rule overrides an earlier one
        if (m_IsGamepadControl)
            SetActive(gamepad);
        if (m_IsKeyboardMouseControl)
            SetActive(keyboard);
        if (m_IsTouchControl)
            SetActive(!gamepad && !keyboard);
    }
}
