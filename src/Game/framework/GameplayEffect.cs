using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>A short-lived visual effect (a splash, a puff of dust) that switches itself off after its lifetime.</summary>
public class GameplayEffect : BaseBehaviour
{
    /// <summary>Seconds the effect stays on after <see cref="Activate"/>; 0 or less keeps it on until deactivated.</summary>
    [Serialized] protected float m_Lifetime = 1f;

    /// <summary>Copies the effect manager makes up front, and again whenever its pool runs dry.</summary>
    [Serialized] protected int m_PreCacheAmount = 10;

    protected float m_Duration;

    public bool IsFinished { get; set; }

    public int PreCacheAmount
    {
        get => m_PreCacheAmount;
        set => m_PreCacheAmount = value;
    }

    public float Lifetime
    {
        get => m_Lifetime;
        set => m_Lifetime = value;
    }

    public void Activate()
    {
        SetActive(true);
        IsFinished = false;
        m_Duration = m_Lifetime;
    }

    public void Deactivate()
    {
        SetActive(false);
        IsFinished = true;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_Lifetime <= 0f)
            return;
        m_Duration -= Host.Time.DeltaTime;
        if (m_Duration < 0f)
        {
            SetActive(false);
            IsFinished = true;
        }
    }
}
