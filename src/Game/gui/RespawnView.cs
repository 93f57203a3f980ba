using Game.Localization;
using Game.Settings;

namespace Game.GUI;

/// <summary>The banner between two attempts: "Attempt {0}" with the director's attempt number.</summary>
public class RespawnView : FadingTextView
{
    // the banner of every attempt, made with the first one (and again after a change of language), so a respawn
    // formats nothing
    string? m_Template;
    string[] m_Texts = [];

    protected override string GetText()
    {
        var text = LocalizationManager.Instance.GetText(SettingsManager.Instance.GameSettings.Texts.RespawnTextID);
        int attempt = Frontend?.GameplayDirector?.Attempt ?? 1;
        if (!string.Equals(text, m_Template, StringComparison.Ordinal))
            Prepare(text);
        return attempt >= 1 && attempt < m_Texts.Length ? m_Texts[attempt] : text.FormatWith(attempt);
    }

    void Prepare(string template)
    {
        m_Template = template;
        int attempts = Math.Clamp(SettingsManager.Instance.GameSettings.Attempts, 1, 64);
        m_Texts = new string[attempts + 1];
        for (int i = 1; i <= attempts; i++)
            m_Texts[i] = template.FormatWith(i);
    }
}
