using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>
/// Makes a title breathe between two colours, with now and then a short stutter like a failing sign, so the menu
/// never looks quite still.
/// </summary>
public sealed class TitleFlicker : BaseBehaviour
{
    /// <summary>The colours the pulse moves between.</summary>
    public Color Dim = new(0.38f, 0.02f, 0.03f);
    public Color Bright = new(0.72f, 0.06f, 0.07f);

    /// <summary>Seconds of one breath.</summary>
    public float PulsePeriod = 3.5f;

    /// <summary>Average seconds between stutters; 0 never stutters.</summary>
    public float FlickerEvery = 5f;

    /// <summary>How far a stutter darkens the title, 0 to 1.</summary>
    public float FlickerDepth = 0.7f;

    Graphic? m_Graphic;
    float m_Time;
    float m_NextFlicker;
    float m_FlickerLeft;

    public override void OnStart()
    {
        base.OnStart();
        m_Graphic = GetComponent<Graphic>();
        m_NextFlicker = NextGap();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_Graphic == null)
            return;
        float dt = Host.Time.UnscaledDeltaTime;
        m_Time += dt;
        float pulse = 0.5f + 0.5f * MathF.Sin(m_Time * MathF.Tau / Math.Max(0.1f, PulsePeriod));
        var c = Color.Lerp(Dim, Bright, pulse);

        if (FlickerEvery > 0f)
        {
            m_NextFlicker -= dt;
            if (m_NextFlicker <= 0f)
            {
                m_FlickerLeft = Host.Random.Range(0.08f, 0.3f);
                m_NextFlicker = NextGap();
            }
        }
        if (m_FlickerLeft > 0f)
        {
            m_FlickerLeft -= dt;
            // a stutter is a few uneven drops, not one smooth dip
            if (Host.Random.Value < 0.6f)
                c = Color.Lerp(c, Color.Black, FlickerDepth);
        }
        m_Graphic.Color = c with { A = m_Graphic.Color.A };
    }

    float NextGap() => FlickerEvery <= 0f ? float.MaxValue : Host.Random.Range(FlickerEvery * 0.4f, FlickerEvery * 1.6f);
}
