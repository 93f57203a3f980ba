using System.Collections;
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

    public float Offset() => m_Offset;

    /// <summary>Back to rest at once, for a body put somewhere new mid-dip.</summary>
    public void Reset() => m_Offset = 0f;

    public IEnumerator DoBobCycle()
    {
        float t = 0f;
        while (t < BobDuration)
        {
            m_Offset = MathUtil.Lerp(0f, BobAmount, t / BobDuration);
            t += EngineHost.Require.Time.FixedDeltaTime;
            yield return WaitFixedStep.Instance;
        }
        t = 0f;
        while (t < BobDuration)
        {
            m_Offset = MathUtil.Lerp(BobAmount, 0f, t / BobDuration);
            t += EngineHost.Require.Time.FixedDeltaTime;
            yield return WaitFixedStep.Instance;
        }
        m_Offset = 0f;
    }
}
