using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>Fades a graphic in from nothing each time its object is shown (banners, titles).</summary>
public sealed class FadeInOnShow : BaseBehaviour
{
    /// <summary>Seconds from invisible to full colour.</summary>
    public float Duration = 1.5f;

    /// <summary>Seconds before the fade starts.</summary>
    public float Delay;

    /// <summary>Runs on while the game is paused.</summary>
    public bool IgnoreTimeScale = true;

    Graphic? m_Graphic;
    float m_Elapsed;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Graphic ??= GetComponent<Graphic>();
        m_Elapsed = 0;
        if (m_Graphic != null)
            m_Graphic.CrossFadeAlpha(0f, 0f, IgnoreTimeScale);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_Graphic == null || m_Elapsed > Delay)
            return;
        m_Elapsed += IgnoreTimeScale ? Host.Time.UnscaledDeltaTime : Host.Time.DeltaTime;
        if (m_Elapsed > Delay)
            m_Graphic.CrossFadeAlpha(1f, Duration, IgnoreTimeScale);
    }
}
