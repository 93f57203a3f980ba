using Game.Settings;

namespace Game;

/// <summary>
/// Speeds the gamepad look up while a stick is held far over for a while: after <see cref="SensitivityBoostAfter"/>
/// seconds past the settings' threshold, the output grows by <see cref="SensitivityBoost"/> per second, capped.
/// </summary>
public sealed class SensitivityAssistant
{
    readonly SensitivityAssistantSettings m_Settings;
    float m_SpeedModifier;
    float m_EnableTimer;
    bool m_IsTimerSet;

    public SensitivityAssistant(SensitivityAssistantSettings settings) => m_Settings = settings;

    /// <summary>Growth of the sensitivity per second of held deflection; 0 or less switches the boost off.</summary>
    public float SensitivityBoost { get; set; }

    /// <summary>Seconds the stick must be held before the boost starts; 0 or less starts it at once.</summary>
    public float SensitivityBoostAfter { get; set; }

    public float GetValue(float presetSensitivity, float rawInputValue, float deltaTime)
    {
        float x = MathF.Abs(rawInputValue);
        float modifier;
        if (x > 0.005f && SensitivityBoost > 0 && x >= m_Settings.SpeedBoostAt)
        {
            if (IsTimerReady(deltaTime))
                m_SpeedModifier += SensitivityBoost * deltaTime;
            modifier = m_SpeedModifier;
        }
        else
        {
            m_SpeedModifier = 0;
            if (m_IsTimerSet)
            {
                m_IsTimerSet = false;
                m_EnableTimer = SensitivityBoostAfter;
            }
            modifier = 0;
        }
        float output = (x + modifier) * presetSensitivity;
        return m_Settings.MaxOutput > 0 ? MathF.Min(output, m_Settings.MaxOutput) : output;
    }

    bool IsTimerReady(float deltaTime)
    {
        if (SensitivityBoostAfter <= 0)
            return true;
        float start = m_IsTimerSet ? m_EnableTimer : SensitivityBoostAfter;
        m_IsTimerSet = true;
        m_EnableTimer = MathF.Max(start - deltaTime, 0f);
        return m_EnableTimer == 0f;
    }
}
