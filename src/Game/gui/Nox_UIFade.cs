using DuskHouse.Engine.UI;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>
/// A black curtain over the menu: its canvas group's opacity rises while fading in and falls while fading out,
/// at 1.5 per second, so a full fade takes two thirds of a second.
/// </summary>
public class Nox_UIFade : BaseBehaviour
{
    /// <summary>Opacity gained or lost per second.</summary>
    public const float FADE_SPEED = 1.5f;

    /// <summary>Rising: the curtain closes over the screen.</summary>
    public bool TextIn;

    /// <summary>Falling: the curtain opens.</summary>
    public bool TextOut;

    public CanvasGroup? Canvas_Group { get; private set; }

    public override void OnStart()
    {
        base.OnStart();
        Canvas_Group = GetComponent<CanvasGroup>();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var group = Canvas_Group;
        if (group == null)
            return;
        // unscaled: the menu may be reached from a paused level
        float dt = Host.Time.UnscaledDeltaTime;
        if (TextIn)
            group.Alpha = Math.Min(1f, group.Alpha + FADE_SPEED * dt);
        if (TextOut)
            group.Alpha = Math.Max(0f, group.Alpha - FADE_SPEED * dt);
        // a curtain that shows at all keeps clicks off the buttons behind it
        group.BlocksRaycasts = group.Alpha > 0f;
    }

    public void FadeIn()
    {
        TextIn = true;
        TextOut = false;
    }

    public void FadeOut()
    {
        TextOut = true;
        TextIn = false;
    }
}
