namespace DuskHouse.Engine.UI;

/// <summary>
/// Fades and switches a whole branch of widgets at once: its alpha multiplies every descendant's, and turning off
/// <see cref="Interactable"/> or <see cref="BlocksRaycasts"/> applies to all of them.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;

    /// <summary>Buttons and other controls below react to input.</summary>
    public bool Interactable = true;

    /// <summary>Widgets below take the pointer; when off, clicks pass through to what lies underneath.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>Starts afresh instead of combining with groups further up.</summary>
    public bool IgnoreParentGroups;
}
