using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// A door, drawer, lid or hatch: each use opens or closes it (the boolean "open" of its animation). The enemy may
/// open a closed one marked usable by AI, never close one. A door in a doorway carries the doorway's navigation
/// link: the enemy's paths run through it while it is open or the enemy may open it.
/// </summary>
public class OpenableInteractiveObject : AnimatedInteractiveObject
{
    static readonly int OpenParameter = AnimationController.StringToHash("open");

    [Serialized] protected AudioClip? m_OpenSound;
    [Serialized] protected AudioClip? m_CloseSound;

    /// <summary>The doorway's navigation link; when not set, the link on this object or of the doorway it hangs in.</summary>
    [Serialized] protected NavLink? m_NavLink;

    public bool IsOpen => GetBool(OpenParameter);
    public NavLink? NavLink => m_NavLink;

    /// <summary>The enemy's paths may run through it: it is open, or the enemy may open it.</summary>
    public bool IsPassableByAI => IsOpen || m_IsUsableByAI;

    protected override void OnInitialized()
    {
        base.OnInitialized();
        if (m_NavLink == null)
            m_NavLink = GetComponent<NavLink>() ?? Transform.Parent?.SceneObject.GetComponent<Doorway>()?.Link;
        if (m_NavLink != null && m_NavLink.Door == null)
            m_NavLink.Door = SceneObject;
        UpdateNavLink();
    }

    // replaces the animated use: an openable never sets "interaction"
    protected override void OnInteraction(Agent agent)
    {
        if (IsOpen)
            Close(false);
        else
            Open(false);
    }

    public override bool CanBeUsedByAI(Agent agent) => m_IsUsableByAI && !IsOpen;

    protected override void OnReset()
    {
        base.OnReset();
        if (IsOpen)
            Close(true);
    }

    public void ForceOpen()
    {
        if (!IsOpen)
            Open(false);
    }

    public void ForceClose()
    {
        if (IsOpen)
            Close(false);
    }

    public void Open(bool silent)
    {
        SetBool(OpenParameter, true);
        if (!silent)
            PlayOneShot(m_OpenSound);
        UpdateNavLink();
    }

    public void Close(bool silent)
    {
        SetBool(OpenParameter, false);
        if (!silent)
            PlayOneShot(m_CloseSound);
        UpdateNavLink();
    }

    void UpdateNavLink()
    {
        if (m_NavLink != null)
            m_NavLink.Activated = IsPassableByAI;
    }
}
