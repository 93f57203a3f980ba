using DuskHouse.Engine;
using DuskHouse.Engine.UI;

namespace Game.GUI;

/// <summary>A fading view with a text, which may close itself a while after it opened.</summary>
public class FadingTextView : FadingView
{
    /// <summary>Seconds the view stays before fading out by itself; 0 or less keeps it until closed.</summary>
    [Serialized] protected float m_AutoCloseAfter = 5f;
    [Serialized] protected AudioClip? m_OpenSound;

    protected Label? m_Text;
    protected float m_CloseTime;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        m_Text = SceneObject.GetComponentInChildren<Label>(includeInactive: true);
    }

    protected override void OnOpen()
    {
        base.OnOpen();
        m_CloseTime = m_AutoCloseAfter > 0 ? Host.Time.TimeSinceLevelLoad + m_AutoCloseAfter : 0f;
        if (m_Text != null)
            m_Text.Text = GetText();
        AudioPlayOneShot(m_OpenSound);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsFadeOutClosing && m_CloseTime > 0 && Host.Time.TimeSinceLevelLoad >= m_CloseTime)
        {
            IsFadeOutClosing = true;
            StartFadeOut();
        }
    }

    protected override void OnAlphaChanged(float alpha)
    {
        base.OnAlphaChanged(alpha);
        if (m_Text != null)
            m_Text.Alpha = alpha;
    }

    /// <summary>The text shown when the view opens; the label's own text by default.</summary>
    protected virtual string GetText() => m_Text?.Text ?? "";
}
