using DuskHouse.Engine;

namespace Game.Gameplay.AI;

/// <summary>Lets the enemy use an interactive object by walking into this trigger; it pauses half a second while it does.</summary>
public class AIInteractiveObjectActivator : BaseBehaviour, ITriggerReceiver
{
    /// <summary>The object the enemy uses when it walks in.</summary>
    [Serialized] InteractiveObject? m_InteractiveObject;

    Enemy? m_Pausing;
    float m_ResumeAt = -1f;

    public void OnTriggerEnter(Collider other)
    {
        if (m_InteractiveObject == null || !m_InteractiveObject.IsUsableByAI || m_InteractiveObject.IsFinished)
            return;
        var enemy = other.GetComponentInParent<Enemy>();
        if (enemy == null || !m_InteractiveObject.Interact(enemy))
            return;
        enemy.Stop();
        m_Pausing = enemy;
        m_ResumeAt = Host.Time.TimeSinceLevelLoad + 0.5f;
    }

    public override void OnUpdate()
    {
        if (m_Pausing == null || Host.Time.TimeSinceLevelLoad < m_ResumeAt)
            return;
        m_Pausing.Resume();
        m_Pausing = null;
    }
}
