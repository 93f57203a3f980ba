namespace Game;

/// <summary>Which controls a scene is built for.</summary>
public enum EControllerType
{
    Unknown = 0,
    Touchpad = 1,
    Gamepad = 2,
}
