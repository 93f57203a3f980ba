using System.Collections;
using DuskHouse.Engine;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>A link button's helper: opens an outside address, after a short delay when one is set (to let a click sound play).</summary>
public class Nox_OpenLinkOnClick : BaseBehaviour
{
    /// <summary>The http or https address opened.</summary>
    public string URL = "";

    /// <summary>Seconds to wait before opening; 0 opens at once.</summary>
    public float Delay;

    public void StartLink()
    {
        if (Delay != 0f)
            StartRoutine(OpenAfterDelay());
        else
            Open();
    }

    IEnumerator OpenAfterDelay()
    {
        // real seconds: a link is the player's request and should not wait on the game's clock
        yield return new WaitUnscaledSeconds(Delay);
        Open();
    }

    void Open()
    {
        if (string.IsNullOrEmpty(URL))
        {
            Log.Error($"{Name} has no address to open");
            return;
        }
        Application.OpenUrl(URL);
    }
}
