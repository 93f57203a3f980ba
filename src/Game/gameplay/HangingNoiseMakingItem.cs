using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// A pot on a hook or a picture on a nail: brushing it knocks it down, and it sounds when it lands, or two seconds
/// later at the latest if there is no ground within reach. It hangs again after each death.
/// </summary>
public class HangingNoiseMakingItem : NoiseMakingItem
{
    const float ReportDelay = 2f;
    const float GroundTestRadius = 0.1f;
    const float DefaultTestDistance = 1f;

    /// <summary>Where the landing test starts (the item's lowest point); the item itself when not set.</summary>
    [Serialized] Transform? m_GroundHitTest;

    /// <summary>Length of the landing test from <see cref="m_GroundHitTest"/>, in metres.</summary>
    [Serialized] float m_HitTestDistance = 0.2f;

    bool m_IsFinished;
    bool m_IsFalling;
    int m_GroundLayerMask;
    float m_ReportTime;
    Collider? m_ActivatingCollider;
    readonly List<Collider> m_OwnColliders = new(4);

    public override bool IsFinished => m_IsFinished;
    public bool IsFalling => m_IsFalling;

    protected override void OnInitialized()
    {
        base.OnInitialized();
        m_IsFinished = false;
        m_GroundLayerMask = Host.Layers.GetMask("Default");
        m_OwnColliders.Clear();
        SceneObject.GetComponentsInChildren(m_OwnColliders, includeInactive: true);
    }

    /// <summary>Knocks it down as if the player had brushed it.</summary>
    public void ForceActivation(Collider playerCollider) => OnPlayerTriggerEnter(playerCollider);

    protected override void OnPlayerTriggerEnter(Collider playerCollider)
    {
        if (m_IsFinished)
            return;
        if (m_Body != null)
        {
            m_Body.IsKinematic = false;
            m_Body.UseGravity = true;
            m_Body.WakeUp();
        }
        m_IsFalling = true;
        m_IsFinished = true;
        m_ReportTime = Host.Time.TimeSinceLevelLoad + ReportDelay;
        m_ActivatingCollider = playerCollider;
        SetPlayerCollisions(ignore: true);
    }

    protected override void OnFixedStep()
    {
        if (!m_IsFalling)
            return;
        if (Host.Time.TimeSinceLevelLoad > m_ReportTime)
        {
            m_IsFalling = false;
            MakeNoise();
            return;
        }
        var origin = m_GroundHitTest != null ? m_GroundHitTest.Position : Transform.Position;
        float distance = m_GroundHitTest != null ? m_HitTestDistance : DefaultTestDistance;
        // the item's own colliders lie on Default too; a hit on them is not the ground
        if (Physics.SphereCast(origin, GroundTestRadius, -Vector3.UnitY, out var hit, distance, m_GroundLayerMask, QueryTriggerInteraction.Ignore)
            && !m_OwnColliders.ContainsSame(hit.Collider))
        {
            m_IsFalling = false;
            MakeNoise();
        }
    }

    protected override void OnReset()
    {
        if (m_Body != null)
            m_Body.IsKinematic = true;
        base.OnReset();
        m_IsFinished = false;
        m_IsFalling = false;
        m_ReportTime = 0f;
        SetPlayerCollisions(ignore: false);
        m_ActivatingCollider = null;
    }

    void SetPlayerCollisions(bool ignore)
    {
        if (m_ActivatingCollider == null)
            return;
        for (int i = 0; i < m_OwnColliders.Count; i++)
            if (!m_OwnColliders[i].IsTrigger)
                Physics.IgnoreCollision(m_OwnColliders[i], m_ActivatingCollider, ignore);
    }
}
