using DuskHouse.Engine;

namespace Game.Gameplay.AI;

/// <summary>A patrol route laid out as patrol-waypoint children, collected in hierarchy order before the first frame.</summary>
public class AIWaypointNetwork : Nox_AIWaypointNetwork
{
    readonly List<AIPatrolWaypoint> m_Found = new();
    bool m_Collected;

    public override void OnStart() => EnsureReady();

    public override void EnsureReady()
    {
        if (m_Collected)
            return;
        m_Collected = true;
        m_Found.Clear();
        SceneObject.GetComponentsInChildren(m_Found);
        for (int i = 0; i < m_Found.Count; i++)
            Waypoints.Add(m_Found[i].Transform);
        m_Found.Clear();
    }
}
