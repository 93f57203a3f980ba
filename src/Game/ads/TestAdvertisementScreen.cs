using System.Globalization;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;

namespace Game;

/// <summary>
/// Draws the test-mode network's creatives over everything: a full-screen card marked "Test advertisement" that
/// the player closes once its countdown has run, and a banner strip at the top. The game holds still while the
/// card is up, as it does behind a real network's full-screen ad. Kept across scenes; a second copy removes itself.
/// </summary>
public class TestAdvertisementScreen : KeptAcrossScenes<TestAdvertisementScreen>
{
    /// <summary>The full-screen card; hidden until an interstitial or a rewarded ad is shown.</summary>
    public SceneObject? card;
    /// <summary>Names the network that served the card.</summary>
    public Label? cardSource;
    /// <summary>Counts down to the moment the card may be closed, then tells how to close it.</summary>
    public Label? countdown;
    public Button? closeButton;

    /// <summary>The strip at the top of the screen; hidden until a banner is shown.</summary>
    public SceneObject? banner;
    public Label? bannerSource;

    /// <summary>Seconds an interstitial stays before it can be closed; a rewarded ad waits longer.</summary>
    public float interstitialSeconds = 3f;
    public float rewardedSeconds = 5f;

    TestAdNetwork? m_Showing;
    AdFormat m_ShowingFormat;
    float m_Remaining;
    int m_ShownSecond = -1;
    float m_TimeScaleBefore = 1f;
    Scene? m_SceneBefore;
    string? m_BannerNetwork;

    public static TestAdvertisementScreen? instance => Current;

    /// <summary>A card is on screen.</summary>
    public bool IsShowing => m_Showing != null;

    /// <summary>The card can be closed now.</summary>
    public bool CanClose => m_Showing != null && m_Remaining <= 0f;

    protected override void OnKept()
    {
        card?.SetActive(false);
        banner?.SetActive(false);
        closeButton?.OnClick.AddListener(Close);
    }

    /// <summary>Puts up a card for a network's ad; false while another card is up.</summary>
    public bool Present(TestAdNetwork network, AdFormat format)
    {
        if (m_Showing != null || card == null)
            return false;
        m_Showing = network;
        m_ShowingFormat = format;
        m_Remaining = format == AdFormat.Rewarded ? rewardedSeconds : interstitialSeconds;
        m_ShownSecond = -1;
        m_TimeScaleBefore = Host.Time.TimeScale;
        m_SceneBefore = Host.Scenes.ActiveScene;
        Host.Time.TimeScale = 0f;
        if (cardSource != null)
            cardSource.Text = format == AdFormat.Rewarded
                ? network.Name + " · rewarded video · test mode"
                : network.Name + " · interstitial · test mode";
        card.SetActive(true);
        if (closeButton != null)
            closeButton.Interactable = false;
        ShowCountdown();
        Log.Info("test advertisement shown: " + network.Name);
        return true;
    }

    public void ShowBanner(string network)
    {
        m_BannerNetwork = network;
        if (bannerSource != null)
            bannerSource.Text = "Test advertisement · banner · " + network;
        banner?.SetActive(true);
    }

    public void HideBanner(string network)
    {
        if (m_BannerNetwork != network)
            return;
        m_BannerNetwork = null;
        banner?.SetActive(false);
    }

    /// <summary>Closes the card once its countdown has run.</summary>
    public void Close()
    {
        if (!CanClose)
            return;
        var network = m_Showing!;
        m_Showing = null;
        card?.SetActive(false);
        // a level left behind the card must not hand its pause to the next scene
        Host.Time.TimeScale = ReferenceEquals(Host.Scenes.ActiveScene, m_SceneBefore) ? m_TimeScaleBefore : 1f;
        network.Closed(m_ShowingFormat);
    }

    public override void OnUpdate()
    {
        if (m_Showing == null)
            return;
        // the card is modal: nothing behind it moves, whatever else sets the clock
        Host.Time.TimeScale = 0f;
        if (m_Remaining > 0f)
        {
            m_Remaining -= Host.Time.UnscaledDeltaTime;
            if (m_Remaining <= 0f && closeButton != null)
            {
                closeButton.Interactable = true;
                closeButton.Select();
            }
            ShowCountdown();
            return;
        }
        if (InputAxes.GetButtonDown("Submit"))
            Close();
    }

    void ShowCountdown()
    {
        if (countdown == null)
            return;
        int second = m_Remaining > 0f ? (int)MathF.Ceiling(m_Remaining) : 0;
        if (second == m_ShownSecond)
            return;
        m_ShownSecond = second;
        countdown.Text = second > 0
            ? "You can close this in " + second.ToString(CultureInfo.InvariantCulture)
            : "Press Enter or click Close";
    }
}
