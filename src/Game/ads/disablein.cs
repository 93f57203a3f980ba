using DuskHouse.Engine;
using Game.Gameplay;

namespace Game;

// the name is part of what scenes call this component by
#pragma warning disable CS8981

/// <summary>Switches its own object off five seconds after it starts.</summary>
public class disablein : BaseBehaviour
{
    public const float DELAY = 5f;

    public override void OnStart()
    {
        base.OnStart();
        StartRoutine(DisableLater());
    }

    System.Collections.IEnumerator DisableLater()
    {
        yield return new WaitSeconds(DELAY);
        SetActive(false);
    }
}
