using System.Numerics;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;
using Game.Settings;

namespace Game;

/// <summary>
/// The one place where a level configures its controls: which axes belong to its controller type, how fast the
/// player walks, how sensitive looking is, what the horizontal look turns, whether the sticks take input and are
/// shown, and who hears about movement. The controls themselves move the body and turn the view.
/// </summary>
public sealed class InputController : BaseBehaviour
{
    public const string TOUCH_HORIZONTAL_LOOK_AXIS = "Mouse X";
    public const string TOUCH_VERTICAL_LOOK_AXIS = "Mouse Y";
    public const string GAMEPAD_HORIZONTAL_LOOK_AXIS = "LookX";
    public const string GAMEPAD_VERTICAL_LOOK_AXIS = "LookY";

    /// <summary>Which look axes get a sensitivity assistant on gamepads.</summary>
    public sealed class GamepadAssistant
    {
        public bool HorizontalLook = true;
        public bool VerticalLook;
    }

    /// <summary>The controls this level is built for.</summary>
    [Serialized] EControllerType m_Type = EControllerType.Touchpad;

    /// <summary>The on-screen movement stick (may be absent on a gamepad level).</summary>
    [Serialized] TouchJoystick? m_MovementControl;

    /// <summary>The on-screen look control: a stick or a touch pad.</summary>
    [Serialized] Widget? m_LookControl;

    /// <summary>What walks the player's body from the movement axes.</summary>
    [Serialized] MoveControl? m_Move;

    /// <summary>What turns the body and tilts the camera from the look axes.</summary>
    [Serialized] LookControl? m_Look;

    [Serialized] GamepadAssistant m_GamepadAssistant = new();

    Vector2 m_GlobalLookSensitivity = Vector2.One;
    string m_HorizontalLookAxis = TOUCH_HORIZONTAL_LOOK_AXIS;
    string m_VerticalLookAxis = TOUCH_VERTICAL_LOOK_AXIS;
    SensitivityAssistant? m_HorizontalAssistant;
    SensitivityAssistant? m_VerticalAssistant;
    Action? m_OnMoveStart;
    Action? m_OnMoveEnd;
    readonly List<Action<Vector2>> m_MoveListeners = new(4);

    public EControllerType Type => m_Type;
    public bool IsMoving { get; set; }
    public MoveControl? Movement => m_Move;
    public LookControl? Look => m_Look;
    public Vector2 LookSensitivity => m_GlobalLookSensitivity;
    public SensitivityAssistant? HorizontalAssistant => m_HorizontalAssistant;
    public SensitivityAssistant? VerticalAssistant => m_VerticalAssistant;

    public bool IsMovementControlEnabled => m_Move?.Active ?? m_MovementControl?.Active ?? false;
    public bool IsLookControlEnabled => m_Look?.Active ?? false;

    /// <summary>The movement stick's own speed setting.</summary>
    public float MovementSpeed
    {
        get => m_MovementControl?.MovementSpeed ?? 1f;
        set
        {
            if (m_MovementControl != null)
                m_MovementControl.MovementSpeed = value;
        }
    }

    string HorizontalMovementAxis => AxisName("HorizontalMovement");
    string VerticalMovementAxis => AxisName("VerticalMovement");
    string HorizontalLookAxis => AxisName("HorizontalLook");
    string VerticalLookAxis => AxisName("VerticalLook");

    string AxisName(string touchName) => m_Type switch
    {
        EControllerType.Touchpad => touchName,
        EControllerType.Gamepad => touchName + "Gamepad",
        _ => "",
    };

    public void Initialize()
    {
        m_OnMoveStart ??= OnMoveStart;
        m_OnMoveEnd ??= OnMoveEnd;
        if (m_MovementControl != null)
        {
            m_MovementControl.OnTouchStart += m_OnMoveStart;
            m_MovementControl.OnTouchEnd += m_OnMoveEnd;
        }
        // the body follows the axes of this level's controller type
        if (m_Move != null)
        {
            m_Move.HorizontalAxis = HorizontalMovementAxis;
            m_Move.VerticalAxis = VerticalMovementAxis;
        }
        if (m_Look != null)
        {
            m_Look.HorizontalAxis = HorizontalLookAxis;
            m_Look.VerticalAxis = VerticalLookAxis;
            m_Look.PerSecond = m_Type == EControllerType.Gamepad;
            if (m_Type == EControllerType.Gamepad)
            {
                // the main axes are the sticks here: they turn at the stick rate, and nothing else reads them
                m_Look.DegreesPerUnit = m_Look.StickDegreesPerSecond;
                m_Look.StickHorizontalAxis = "";
                m_Look.StickVerticalAxis = "";
            }
        }

        if (m_Type == EControllerType.Gamepad)
        {
            m_HorizontalLookAxis = GAMEPAD_HORIZONTAL_LOOK_AXIS;
            m_VerticalLookAxis = GAMEPAD_VERTICAL_LOOK_AXIS;
        }
        else
        {
            m_HorizontalLookAxis = TOUCH_HORIZONTAL_LOOK_AXIS;
            m_VerticalLookAxis = TOUCH_VERTICAL_LOOK_AXIS;
            return;
        }
        var gamepad = SettingsManager.Instance.GameSettings.Player.GamepadSettings;
        if (m_GamepadAssistant.HorizontalLook)
            m_HorizontalAssistant = new SensitivityAssistant(gamepad.HorizontalLookAssistant);
        if (m_GamepadAssistant.VerticalLook)
            m_VerticalAssistant = new SensitivityAssistant(gamepad.VerticalLookAssistant);
    }

    public void Deinitialize()
    {
        if (m_MovementControl != null && m_OnMoveStart != null && m_OnMoveEnd != null)
        {
            m_MovementControl.OnTouchStart -= m_OnMoveStart;
            m_MovementControl.OnTouchEnd -= m_OnMoveEnd;
        }
        for (int i = 0; i < m_MoveListeners.Count; i++)
            RemoveMove(m_MoveListeners[i]);
        m_MoveListeners.Clear();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // the keyboard and gamepad move the body without touching the stick: moving is what the body is told
        if (m_MovementControl == null || !m_MovementControl.IsHeld)
            IsMoving = m_Move != null && m_Move.Input != Vector2.Zero;

        float dt = Host.Time.UnscaledDeltaTime;
        if (m_HorizontalAssistant != null)
            InputAxes.SetAxisSensitivity(HorizontalLookAxis,
                m_HorizontalAssistant.GetValue(m_GlobalLookSensitivity.X, InputAxes.GetAxisRaw(m_HorizontalLookAxis), dt));
        if (m_VerticalAssistant != null)
            InputAxes.SetAxisSensitivity(VerticalLookAxis,
                m_VerticalAssistant.GetValue(m_GlobalLookSensitivity.Y, InputAxes.GetAxisRaw(m_VerticalLookAxis), dt));
    }

    public void SetMovementSpeed(float speed)
    {
        if (m_Type == EControllerType.Unknown)
            return;
        InputAxes.SetAxisSpeed(HorizontalMovementAxis, speed);
        InputAxes.SetAxisSpeed(VerticalMovementAxis, speed);
    }

    public void RegisterMoveListener(Action<Vector2> listener)
    {
        m_MoveListeners.Add(listener);
        if (m_Move != null)
            m_Move.OnMove += listener;
        else if (m_MovementControl != null)
            m_MovementControl.OnMove += listener;
    }

    public void UnregisterMoveListener(Action<Vector2> listener)
    {
        m_MoveListeners.Remove(listener);
        RemoveMove(listener);
    }

    void RemoveMove(Action<Vector2> listener)
    {
        if (m_Move != null)
            m_Move.OnMove -= listener;
        else if (m_MovementControl != null)
            m_MovementControl.OnMove -= listener;
    }

    /// <summary>Only a stick reports look moves; a touch pad look control ignores listeners.</summary>
    public void RegisterLookListener(Action<Vector2> listener)
    {
        if (m_LookControl is TouchJoystick stick)
            stick.OnMove += listener;
    }

    public void UnregisterLookListener(Action<Vector2> listener)
    {
        if (m_LookControl is TouchJoystick stick)
            stick.OnMove -= listener;
    }

    /// <summary>Switches movement input on or off; enabling always shows the stick, disabling hides it only when asked.</summary>
    public void EnableMovementControl(bool enable, bool affectVisibility)
    {
        if (m_Move != null)
            m_Move.Active = enable;
        if (m_MovementControl != null)
        {
            m_MovementControl.Active = enable;
            if (enable || affectVisibility)
                m_MovementControl.Visible = enable;
        }
    }

    public void EnableLookControl(bool enable)
    {
        if (m_Look != null)
            m_Look.Active = enable;
        switch (m_LookControl)
        {
            case TouchJoystick stick: stick.Active = enable; break;
            case TouchPad pad: pad.Active = enable; break;
        }
    }

    public void SetLookSensitivity(Vector2 sensitivity)
    {
        m_GlobalLookSensitivity = sensitivity;
        if (m_Type == EControllerType.Unknown)
            return;
        InputAxes.SetAxisSensitivity(HorizontalLookAxis, sensitivity.X);
        InputAxes.SetAxisSensitivity(VerticalLookAxis, sensitivity.Y);
    }

    public void SetHorizontalLookTransform(Transform target)
    {
        if (m_Look != null)
            m_Look.YawTarget = target;
    }

    public void SetSensitivityBoost(Vector2 boost)
    {
        if (m_HorizontalAssistant != null)
            m_HorizontalAssistant.SensitivityBoost = boost.X;
        if (m_VerticalAssistant != null)
            m_VerticalAssistant.SensitivityBoost = boost.Y;
    }

    public void SetSensitivityBoostAfter(Vector2 boostAfter)
    {
        if (m_HorizontalAssistant != null)
            m_HorizontalAssistant.SensitivityBoostAfter = boostAfter.X;
        if (m_VerticalAssistant != null)
            m_VerticalAssistant.SensitivityBoostAfter = boostAfter.Y;
    }

    void OnMoveStart() => IsMoving = true;
    void OnMoveEnd() => IsMoving = false;
}
