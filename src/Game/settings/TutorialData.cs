using DuskHouse.Engine;

namespace Game.Settings;

/// <summary>One tutorial lesson.</summary>
public sealed class TutorialData
{
    public ETutorialType Type = ETutorialType.Movement;

    /// <summary>Picture of the control the lesson is about; the panel shows the text alone without one.</summary>
    public Texture? IconButton;

    /// <summary>Text id of the lesson.</summary>
    public int DescriptionID;

    /// <summary>Left out of the automatic sequence; offered only in its own situation.</summary>
    public bool IsOnDemand;

    /// <summary>Seconds after first showing at which the lesson counts as done; 0 or less waits for the player.</summary>
    [Range(-1, 600)] public float DisplayDuration;

    /// <summary>Kept for designers; nothing reads it yet.</summary>
    public int MaxDisplayCount;
}
