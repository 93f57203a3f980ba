using System.Globalization;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Settings;

namespace Game.GUI;

/// <summary>
/// Asks for a store rating. "Later" puts the question off by a number of played attempts, once: the second
/// time the dialog has no "later" button. Rating opens the store's page of the game and ends the questions.
/// </summary>
public class RateUsView : MenuView, IContentChecked
{
    Button? m_ButtonLater;

    /// <summary>The store's page of an app, with {0} for the app's identifier; set in the links settings.</summary>
    public static string ANDROID_RATE_US_LINK =>
        SettingsManager.Instance.GameSettings.Links?.StoreAppPage ?? new LinksSettings().StoreAppPage;

    public Button? ButtonLater => m_ButtonLater;

    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (SceneObject.Transform.FindDeep("ButtonLater")?.SceneObject.GetComponent<Button>() == null)
            throw check.Fail($"{Name} needs a child 'ButtonLater' with a Button, the one that puts the question off");
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        m_ButtonLater = SceneObject.Transform.FindDeep("ButtonLater")?.SceneObject.GetComponent<Button>();
    }

    protected override void OnOpen()
    {
        base.OnOpen();
        // the player may put the question off only once
        m_ButtonLater?.SceneObject.SetActive(UserSettings.GetRateUsState() != UserSettings.ERateUsState.Postponed);
    }

    public void Postpone()
    {
        UserSettings.SetRateUsAttemptsLimit(SettingsManager.Instance.GameSettings.RateUs.PostponeDays);
        Close();
    }

    public void RateUs()
    {
        UserSettings.SetRateUsState(UserSettings.ERateUsState.Completed);
        Application.OpenUrl(string.Format(CultureInfo.InvariantCulture, ANDROID_RATE_US_LINK, Application.Identifier));
        Close();
    }

    /// <summary>Cancel closes the dialog without an answer, so a player who will not rate is never stuck on it.</summary>
    protected override void OnBack() => Close();
}
