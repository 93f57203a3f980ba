using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The dead player's body: the death sound, a few seconds of the slumped view, a fade to the screen colour, and
/// then "player.died" once, which lets the director start the next attempt. The fade stays up until the body is
/// removed by the player's revival.
/// </summary>
public class Nox_DeadInstance : BaseBehaviour
{
    /// <summary>Seconds of the slumped view before the fade begins, and seconds the fade takes.</summary>
    public float secBeforeFade = 3f;
    public float fadeTime = 5f;

    /// <summary>The image the screen fades to; none fades to the screen fade's colour.</summary>
    public Texture? fadeTexture;
    public AudioClip? dieSound;

    [NotSerialized] public bool fadeIn;
    [NotSerialized] public float time;
    [NotSerialized] public float tempTime;

    ScreenFade? m_Fade;
    bool m_Announced;
    float m_FadeAt;

    public override void OnStart()
    {
        base.OnStart();
        m_Fade = GetComponent<ScreenFade>() ?? SceneObject.AddComponent<ScreenFade>();
        if (fadeTexture != null)
            m_Fade.Texture = fadeTexture;
        m_Fade.Alpha = 0f;
        if (dieSound != null)
            AudioSource.PlayClipAtPoint(dieSound, Transform.Position);
        m_FadeAt = Host.Time.Time + secBeforeFade;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // timed here rather than in a routine, so a death starts nothing that allocates; the fade runs from the
        // frame after the slump's end
        if (!fadeIn)
        {
            fadeIn = Host.Time.Time >= m_FadeAt - 1e-5f;
            return;
        }
        if (m_Announced)
            return;
        if (time < fadeTime)
            time += Host.Time.DeltaTime;
        tempTime = fadeTime > 0f ? Math.Clamp(time / fadeTime, 0f, 1f) : 1f;
        if (m_Fade != null)
            m_Fade.Alpha = tempTime;
        if (tempTime >= 1f)
        {
            m_Announced = true;
            Messages.Send(MessageID.Player.Died, this, null);
            World.Destroy(this);
        }
    }
}
