using System.Collections;
using DuskHouse.Engine;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>
/// Walks a front end through its banners for a look at them: the respawn banner of a few attempts, then the
/// end of the level, which returns to the start scene.
/// </summary>
public sealed class FrontendShowcase : BaseBehaviour
{
    [Serialized] Frontend? m_Frontend;
    [Serialized] GameplayDirector? m_Director;

    /// <summary>How many attempts the respawn banner counts through.</summary>
    public int Attempts = 2;

    /// <summary>Seconds each banner stays.</summary>
    public float Hold = 2.5f;

    /// <summary>End with the finished banner rather than the failed one.</summary>
    public bool Success = true;

    public override void OnStart()
    {
        base.OnStart();
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        // wait until the level root has initialized the front end
        while (m_Frontend == null || !m_Frontend.IsReadyForActivation || m_Frontend.GameplayDirector == null)
            yield return null;
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            if (m_Director != null)
                m_Director.Attempt = attempt;
            m_Frontend.Show<RespawnView>();
            yield return new WaitSeconds(Hold);
            m_Frontend.GetView<RespawnView>()?.Close(fadeOut: true);
            yield return new WaitSeconds(1.2f);
        }
        m_Director?.Scene?.FinishGame(Success, immediately: false);
    }
}
