using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>The dip of the view when the body lands: down to <see cref="BobAmount"/> and back, one physics step at a time.</summary>
public sealed class LandingBob
{
    /// <summary>Seconds down and as many back up.</summary>
    public float BobDuration = 0.15f;

    /// <summary>Metres the camera dips.</summary>
    public float BobAmount = 0.1f;

    float m_Offset;
    int m_Phase; // 0 at rest, 1 going down, 2 coming back
    float m_Time;

    public float Offset() => m_Offset;

    /// <summary>Back to rest at once, for a body put somewhere new mid-dip.</summary>
    public void Reset()
    {
        m_Offset = 0f;
        m_Phase = 0;
    }

    /// <summary>Starts a dip; its first step is taken at once, the rest by <see cref="FixedStep"/>.</summary>
    public void Begin()
    {
        m_Phase = 1;
        m_Time = 0f;
        FixedStep();
    }

    /// <summary>One physics step of the dip (kept as plain state, so a landing allocates nothing).</summary>
    public void FixedStep()
    {
        if (m_Phase == 0)
            return;
        float step = EngineHost.Require.Time.FixedDeltaTime;
        if (m_Phase == 1)
        {
            if (m_Time < BobDuration)
            {
                m_Offset = MathUtil.Lerp(0f, BobAmount, m_Time / BobDuration);
                m_Time += step;
                return;
            }
            m_Phase = 2;
            m_Time = 0f;
        }
        if (m_Time < BobDuration)
        {
            m_Offset = MathUtil.Lerp(BobAmount, 0f, m_Time / BobDuration);
            m_Time += step;
            return;
        }
        m_Offset = 0f;
        m_Phase = 0;
    }
}
