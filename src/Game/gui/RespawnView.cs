using Game.Localization;
using Game.Settings;

namespace Game.GUI;

/// <summary>The banner between two attempts: "Attempt {0}" with the director's attempt number.</summary>
public class RespawnView : FadingTextView
{
    protected override string GetText()
    {
        var text = LocalizationManager.Instance.GetText(SettingsManager.Instance.GameSettings.Texts.RespawnTextID);
        int attempt = Frontend?.GameplayDirector?.Attempt ?? 1;
        return text.FormatWith(attempt);
    }
}
