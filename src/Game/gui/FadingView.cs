using DuskHouse.Engine;
using DuskHouse.Engine.UI;

namespace Game.GUI;

/// <summary>A view whose background fades in when it opens and out when it closes with a fade.</summary>
public class FadingView : View
{
    [Serialized] protected Image? m_Background;
    [Serialized] protected Color m_FromColor = new(0, 0, 0, 0);
    [Serialized] protected Color m_ToColor = new(0, 0, 0, 1);
    [Serialized] protected float m_FadeInDuration = 0.25f;
    [Serialized] protected float m_FadeOutDuration = 1f;

    protected float m_CurrentTime;
    protected bool m_IsFadingIn;
    protected bool m_IsFadingOut;

    /// <summary>The view closes itself when the running fade-out ends.</summary>
    public bool IsFadeOutClosing { get; protected set; }
    /// <summary>The background is still on its way in.</summary>
    public bool IsFadingIn => m_IsFadingIn;
    public float FadeInDuration => m_FadeInDuration;
    public float FadeOutDuration => m_FadeOutDuration;

    /// <summary>Closes at once, or fades out first and then closes.</summary>
    public void Close(bool fadeOut)
    {
        if (!fadeOut)
        {
            Close();
            return;
        }
        IsFadeOutClosing = true;
        StartFadeOut();
    }

    protected override void OnOpen()
    {
        base.OnOpen();
        IsFadeOutClosing = false;
        m_IsFadingOut = false;
        SetBackground(m_FadeInDuration <= 0 ? m_ToColor : m_FromColor);
        StartFadeIn();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        float dt = Host.Time.DeltaTime;
        if (m_IsFadingIn)
            FadeInStep(dt);
        if (m_IsFadingOut)
            FadeOutStep(dt);
    }

    /// <summary>The background's alpha after each fade step; text views fade their label with it.</summary>
    protected virtual void OnAlphaChanged(float alpha) { }

    void StartFadeIn()
    {
        m_CurrentTime = 0;
        m_IsFadingIn = true;
        if (m_FadeInDuration <= 0)
        {
            SetBackground(m_ToColor);
            OnAlphaChanged(m_ToColor.A);
            m_IsFadingIn = false;
        }
    }

    // A fade ends when its time is up, not when the blend equals the end colour: a blend of floats may never
    // land on it exactly, and the end colour is then set as written.
    void FadeInStep(float dt)
    {
        bool done = m_CurrentTime >= 1f;
        var c = done ? m_ToColor : Color.Lerp(m_FromColor, m_ToColor, m_CurrentTime);
        SetBackground(c);
        m_CurrentTime += dt / m_FadeInDuration;
        OnAlphaChanged(c.A);
        if (done)
            m_IsFadingIn = false;
    }

    protected void StartFadeOut()
    {
        m_CurrentTime = 0;
        m_IsFadingOut = true;
        m_IsFadingIn = false;
        if (m_FadeOutDuration <= 0)
            SetBackground(m_FromColor);
    }

    void FadeOutStep(float dt)
    {
        bool done = m_CurrentTime >= 1f || m_FadeOutDuration <= 0f;
        var c = done ? m_FromColor : Color.Lerp(m_ToColor, m_FromColor, m_CurrentTime);
        SetBackground(c);
        m_CurrentTime += m_FadeOutDuration > 0 ? dt / m_FadeOutDuration : 10f;
        m_Background?.CrossFadeColor(m_FromColor, m_FadeOutDuration, ignoreTimeScale: true);
        OnAlphaChanged(c.A);
        if (done)
        {
            m_IsFadingOut = false;
            if (IsFadeOutClosing)
                Close();
        }
    }

    void SetBackground(Color c)
    {
        if (m_Background != null)
            m_Background.Color = c;
    }
}
