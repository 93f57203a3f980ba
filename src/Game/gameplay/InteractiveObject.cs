using DuskHouse.Engine;
using Game.Localization;

namespace Game.Gameplay;

/// <summary>
/// Anything in a level the player (and sometimes the enemy) can use: it decides whether an agent may use it now
/// (finished, blocked by other objects, locked until the right item is held), carries out the use (sound, the
/// objects it drives remotely, the subclass's effect, noise that may draw the enemy, finishing, unlocking) and
/// announces it with "interactiveObject.activated".
/// </summary>
public class InteractiveObject : BaseBehaviour, IGameplayObject, IAttractivePoint
{
    /// <summary>When set, the object stays locked until used while holding the item with this id.</summary>
    [Serialized] protected string m_ActivationItemID = "";

    /// <summary>The first successful use finishes the object: it is never usable again.</summary>
    [Serialized] protected bool m_FinishAfterActivation;

    /// <summary>The enemy may use it (doors it opens on its way).</summary>
    [Serialized] protected bool m_IsUsableByAI;

    /// <summary>A death puts it back (an open door closes again).</summary>
    [Serialized] protected bool m_IsResetable;

    /// <summary>Objects that must be finished (or switched off) before this one can be used.</summary>
    [Serialized] protected InteractiveObject[]? m_Blockers;

    /// <summary>Objects used together with this one, in order (a lever and the gate it opens).</summary>
    [Serialized] protected InteractiveObject[]? m_RemotelyControlledItems;

    /// <summary>Only another object's use reaches it; the player cannot use it directly.</summary>
    [Serialized] protected bool m_IsRemotelyControledItem;

    /// <summary>Chance 0..1 that a use by the player makes a noise the enemy comes to.</summary>
    [Serialized] protected float m_AttractEnemyChance;

    /// <summary>Where the noise comes from; the object itself when not set.</summary>
    [Serialized] protected Transform? m_AttractivePoint;

    /// <summary>Text ids: the name shown in the prompt, the hint when it refuses, the line shown after a use, the line a blocker shows.</summary>
    [Serialized] protected int m_ItemNameTextID;
    [Serialized] protected int m_ActivationHintTextID;
    [Serialized] protected int m_ActivationTextTextID;
    [Serialized] protected int m_BlockingTextID;

    [Serialized] protected AudioClip? m_ActivationSound;

    protected bool m_IsUnlocked;
    protected bool m_IsInitialized;

    // set while this object's use runs, so remote links that loop back end instead of recursing forever
    bool m_IsInUse;

    public AudioSource? Audio { get; protected set; }
    public bool IsFinished { get; set; }
    public GameplayDirector? GameplayDirector { get; protected set; }
    public bool IsInitialized => m_IsInitialized;

    public bool ShowInteraction => !IsFinished;
    public bool IsUsableByAI => m_IsUsableByAI;
    public bool IsActivationRequired => !string.IsNullOrEmpty(m_ActivationItemID) && !m_IsUnlocked;
    public bool IsUnlocked => m_IsUnlocked;
    public bool FinishAfterActivation => m_FinishAfterActivation;
    public string ActivationItemID => m_ActivationItemID;
    public bool IsRemotelyControledItem => m_IsRemotelyControledItem;

    public string ItemName => Text(m_ItemNameTextID);
    public string ActivationHint => Text(m_ActivationHintTextID);
    public string ActivationText => Text(m_ActivationTextTextID);
    public string BlockingText => Text(m_BlockingTextID);
    public int ItemNameTextID => m_ItemNameTextID;
    public int ActivationHintTextID => m_ActivationHintTextID;
    public int ActivationTextTextID => m_ActivationTextTextID;
    public int BlockingTextID => m_BlockingTextID;

    Transform IAttractivePoint.Transform => m_AttractivePoint ?? Transform;

    public virtual AudioClip? ActivationSound => m_ActivationSound;

    // ---- lifecycle ----

    public void Initialize(GameplayDirector director)
    {
        GameplayDirector = director;
        Audio = GetComponent<AudioSource>() ?? director.AudioManager?.InteractiveObjects;
        OnInitialized();
        m_IsInitialized = true;
    }

    public void Deinitialize() => OnDeinitialized();

    /// <summary>After a death: only resettable objects go back; finishing and unlocking are kept.</summary>
    public void Reset()
    {
        if (m_IsResetable)
            OnReset();
    }

    protected virtual void OnInitialized() { }
    protected virtual void OnDeinitialized() { }
    protected virtual void OnReset() { }
    protected virtual void OnInteractionFinished(Agent agent) { }
    protected virtual void OnInteraction(Agent agent) { }
    protected virtual bool OnCanInteract(Agent agent) => true;

    /// <summary>Whether the enemy may use it now; blocks and locks do not apply to the enemy.</summary>
    public virtual bool CanBeUsedByAI(Agent agent) => false;

    // ---- use ----

    public bool CanInteract(Agent agent)
    {
        if (IsFinished || m_IsRemotelyControledItem)
            return false;
        if (agent is Enemy)
            return CanBeUsedByAI(agent);
        if (IsBlocked())
            return false;
        if (!IsActivationRequired)
            return OnCanInteract(agent);
        return agent is Player player && HoldsActivationItem(player);
    }

    public bool Interact(Agent agent)
    {
        if (!CanInteract(agent))
            return false;
        Use(agent);
        return true;
    }

    /// <summary>Uses the object without any check (scary objects and scripted scenes).</summary>
    public bool RemoteInteraction(Agent agent)
    {
        Use(agent);
        return true;
    }

    /// <summary>The first blocker, in order, that is present, active and not finished.</summary>
    public InteractiveObject? GetFirstBlocker()
    {
        if (m_Blockers == null)
            return null;
        for (int i = 0; i < m_Blockers.Length; i++)
        {
            var blocker = m_Blockers[i];
            if (blocker != null && !blocker.IsDestroyed && blocker.IsActiveAndEnabled && !blocker.IsFinished)
                return blocker;
        }
        return null;
    }

    public bool IsBlocked() => GetFirstBlocker() != null;

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip != null && Audio != null)
            Audio.PlayOneShot(clip, 1f);
    }

    void Use(Agent agent)
    {
        if (m_IsInUse)
            return;
        m_IsInUse = true;
        try
        {
            PlayOneShot(ActivationSound);
            if (m_RemotelyControlledItems != null)
            {
                for (int i = 0; i < m_RemotelyControlledItems.Length; i++)
                {
                    var remote = m_RemotelyControlledItems[i];
                    if (remote != null && !remote.IsFinished)
                        remote.Use(agent);
                }
            }
            // the key is looked at before the use: taking a locked item changes what the hand holds
            var key = agent is Player holder && IsActivationRequired && HoldsActivationItem(holder)
                ? holder.HoldingItem as InteractiveObject : null;
            OnInteraction(agent);
            if (agent is Player)
            {
                if (key != null)
                    PlayOneShot(key.m_ActivationSound);
                TryAttractEnemy();
            }
            if (m_FinishAfterActivation)
            {
                IsFinished = true;
                OnInteractionFinished(agent);
            }
            m_IsUnlocked = true;
        }
        finally
        {
            m_IsInUse = false;
        }
        Messages.Send(MessageID.InteractiveObject.Activated, this, null);
    }

    bool HoldsActivationItem(Player player)
    {
        var held = player.HoldingItem;
        return held != null && string.Equals(held.ItemID, m_ActivationItemID, StringComparison.Ordinal);
    }

    void TryAttractEnemy()
    {
        if (m_AttractEnemyChance > 0f && Host.Random.Value <= m_AttractEnemyChance)
            Messages.Send(MessageID.Noise.Appeared, this, null);
    }

    static string Text(int id) => id > 0 ? LocalizationManager.Instance.GetText(id) : "";
}
