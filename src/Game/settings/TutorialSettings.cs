namespace Game.Settings;

/// <summary>The tutorial of one control scheme.</summary>
public sealed class TutorialSettings
{
    /// <summary>Seconds of movement that complete the movement lesson.</summary>
    public float MinMovementTime = 2f;

    /// <summary>Degrees of turning that complete the look lesson.</summary>
    public float MinLookRotation = 360f;

    /// <summary>Seconds of running game before the first lesson.</summary>
    public float StartDelay = 2f;

    /// <summary>One entry per lesson type.</summary>
    public TutorialData[]? Data = [];
}
