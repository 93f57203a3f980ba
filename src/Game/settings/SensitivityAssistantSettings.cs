using DuskHouse.Engine;
namespace Game.Settings;

/// <summary>The gamepad look assistant of one axis: a boost that kicks in while the stick is held far out.</summary>
public sealed class SensitivityAssistantSettings
{
    /// <summary>Absolute stick deflection at or above which the boost applies.</summary>
    [Range(0, 1)] public float SpeedBoostAt;

    /// <summary>Seconds the stick must stay out before the boost begins, until the player picks their own.</summary>
    [Range(0, 60)] public float DefaultSpeedBoostAfter;

    /// <summary>The slider range of that delay.</summary>
    public FloatRange SpeedBoostAfterRange = new(0f, 1f);

    /// <summary>Added to the deflection per second while boosting, until the player picks their own.</summary>
    [Range(0, 100)] public float DefaultSpeedBoost = 3f;

    /// <summary>The slider range of the boost.</summary>
    public FloatRange SpeedBoostRange = new(0f, 10f);

    /// <summary>Cap on the assisted look output; 0 or less means no cap.</summary>
    public float MaxOutput = 500f;
}
