using DuskHouse.Engine;
namespace Game.Settings;

/// <summary>How the player moves and looks.</summary>
public sealed class PlayerSettings
{
    /// <summary>Metres per second standing.</summary>
    [Range(0, 20, AboveMin = true)] public float WalkSpeed = 4f;

    /// <summary>Metres per second crouching.</summary>
    [Range(0, 20, AboveMin = true)] public float CrouchSpeed = 2f;

    public SensitivitySettings TouchpadLookSensitivity = new();
    public SensitivitySettings GamepadLookSensitivity = new();
    public GamepadSettings GamepadSettings = new();

    /// <summary>Distance within which the enemy seizes a player it sees.</summary>
    [Range(0, 20)] public float ParalyseRange = 2f;
}
