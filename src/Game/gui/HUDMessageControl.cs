/*
 * Shows one message at a time, timed by the seconds since the level loaded. A new message replaces
 * the text, restarts the fade-in and sets two moments: when fading out starts and when the control
 * hides. Each update compares the clock with both.
 */
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Localization;
using Game.Settings;

namespace Game.GUI;

/// <summary>One line of text at the bottom of the screen (the player's thoughts, what a use did) that fades in, stays and fades out.</summary>
public class HUDMessageControl : GUIBehaviour
{
    /// <summary>Seconds the text takes to fade in and out.</summary>
    [Serialized] float m_TextFadeTime = 0.5f;

    Label? m_Text;
    float m_DisplayTime;
    float m_FadeOutTime;
    bool m_isFadingOut;

    public string Text => m_Text?.Text ?? "";
    /// <summary>
    /// Stays true during the fade-out, until the display time has passed.
    /// </summary>
    public bool IsShowingText => SceneObject.ActiveSelf && m_DisplayTime > 0f && Text.Length > 0;

    protected internal override void OnInitialize()
    {
        base.OnInitialize();
        m_Text = GetComponentInChildren<Label>();
        SetActive(false);
    }

    public void Show(MessageSettings? message)
    {
        Show();
        if (message == null)
            return;
        Display(LocalizationManager.Instance.GetText(message.TextID), message.DisplayTime);
    }

    public void Show(string? message, float duration)
    {
        Show();
        // An empty message still activates the control but leaves the previous text and timing as
        // they were.
        if (string.IsNullOrEmpty(message))
            return;
        Display(message, duration);
    }

    void Display(string text, float duration)
    {
        if (m_Text == null)
            return;
        m_Text.Text = "";
        m_isFadingOut = false;
        // Drops to transparent at once, so a message replacing a visible one also fades in from
        // nothing.
        m_Text.CrossFadeAlpha(0f, 0f, ignoreTimeScale: false);
        float now = Host.Time.TimeSinceLevelLoad;
        m_DisplayTime = now + duration;
        // The duration includes both fades: shown at 10 s for 3 s with a 0.5 s fade, the text
        // starts fading at 12.5 and hides at 13.
        m_FadeOutTime = m_DisplayTime - m_TextFadeTime;
        m_Text.Text = text;
        m_Text.CrossFadeAlpha(1f, m_TextFadeTime, ignoreTimeScale: false);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_DisplayTime <= 0f)
            return;
        float now = Host.Time.TimeSinceLevelLoad;
        if (now >= m_FadeOutTime && !m_isFadingOut)
        {
            m_Text?.CrossFadeAlpha(0f, m_TextFadeTime, ignoreTimeScale: false);
            // Keeps later updates from restarting the fade.
            m_isFadingOut = true;
        }
        if (now >= m_DisplayTime)
        {
            // Zero marks that no message is being timed, which makes later updates return early.
            m_DisplayTime = 0f;
            Hide();
        }
    }
}
