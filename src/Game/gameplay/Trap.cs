using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// A trap laid on the floor: it closes on the player who walks into it, holds them where they stand and draws
/// the enemy to them; the player breaks free by holding the escape control for <see cref="DisarmDuration"/>,
/// and the trap lets go by itself <see cref="m_Duration"/> seconds after it was laid.
/// </summary>
public class Trap : BaseBehaviour, IAttractivePoint, ITriggerReceiver
{
    /// <summary>Seconds a laid trap lasts, counted from laying; a caught player is freed then at the latest.</summary>
    [Serialized] float m_Duration = 30f;

    /// <summary>Seconds the escape control must be held, in total, to break free.</summary>
    [Serialized] float m_DisarmDuration = 3f;

    float m_EndTime;
    bool m_IsFinished;

    public Player? Victim { get; private set; }
    public float DisarmDuration => m_DisarmDuration;

    /// <summary>Laid and not yet gone (its object active and the component enabled).</summary>
    public bool IsActive => SceneObject.ActiveInHierarchy && Enabled;

    Transform IAttractivePoint.Transform => Transform;

    /// <summary>Arms the trap where it stands.</summary>
    public void Spawn()
    {
        m_IsFinished = false;
        m_EndTime = Host.Time.TimeSinceLevelLoad + m_Duration;
        SceneObject.SetActive(true);
    }

    /// <summary>Closes on the player unless it already caught someone or the player is hidden.</summary>
    public void Catch(Player player)
    {
        if (m_IsFinished || player.IsHidden)
            return;
        Victim = player;
        Messages.Send(MessageID.Trap.Triggered, this, null);
        player.DisableMovement(false);
        player.IsInsideTrap = true;
        Messages.Send(MessageID.Noise.Appeared, this, null);
        m_IsFinished = true;
    }

    /// <summary>Frees the victim and takes the trap away.</summary>
    public void Despawn()
    {
        if (Victim != null)
        {
            Victim.EnableMovement();
            Victim.IsInsideTrap = false;
            Victim = null;
        }
        SceneObject.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (m_IsFinished || !other.CompareTag("Player"))
            return;
        var player = other.GetComponentInParent<Player>();
        if (player != null)
            Catch(player);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_EndTime > 0f && Host.Time.TimeSinceLevelLoad >= m_EndTime)
            Despawn();
    }
}
