namespace DuskHouse.Engine;

/// <summary>Which mix bus a source plays on; it decides the volume it follows and whether pausing holds it.</summary>
public enum AudioChannel
{
    /// <summary>World sounds: held while the time scale is 0.</summary>
    Gameplay,

    /// <summary>Menu and HUD sounds: keep playing in the pause menu.</summary>
    Interface,

    /// <summary>Music: follows the music volume and keeps playing while paused.</summary>
    Music,
}
