using Game.Gameplay;

namespace Game;

/// <summary>Put on an object whose scene must show no banner: it hides every banner when it starts.</summary>
public class interstitial_ad : BaseBehaviour
{
    public override void OnStart()
    {
        base.OnStart();
        remoteAds.instance?.hidebanner();
    }
}
