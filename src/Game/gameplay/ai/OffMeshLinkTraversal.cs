using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay.AI;

/// <summary>
/// Carries an agent along a navigation link, one step per frame: it turns to face the link's end and slides
/// straight there at walking speed, ignoring the mesh and physics, then completes the link. Reused between links,
/// so a crossing allocates nothing.
/// </summary>
public sealed class OffMeshLinkTraversal
{
    Agent? m_Agent;
    NavMeshAgent? m_Nav;
    Vector3 m_End;
    float m_Speed;
    float m_Time;
    float m_Distance;

    public bool IsRunning => m_Agent != null;

    /// <summary>Starts a crossing; false (and nothing runs) without an agent or a navigation agent.</summary>
    public bool Begin(Agent? agent, NavLinkData data)
    {
        m_Agent = null;
        var nav = agent?.NavAgent;
        if (agent == null || nav == null)
            return false;
        m_Agent = agent;
        m_Nav = nav;
        m_End = data.EndPosition;
        m_Distance = Vector3.Distance(agent.Transform.Position, m_End);
        m_Speed = nav.Speed > 0f ? nav.Speed : 2f;
        m_Time = m_Distance / m_Speed;
        nav.UpdateRotation = false;
        Face();
        return true;
    }

    /// <summary>One frame of the crossing; false once it has ended.</summary>
    public bool Step(float deltaTime)
    {
        if (m_Agent == null || m_Nav == null)
            return false;
        if (m_Distance <= 0.1f && m_Time <= 0f)
        {
            m_Agent.Transform.Position = m_End;
            m_Nav.UpdateRotation = true;
            if (m_Nav.IsActiveAndEnabled)
                m_Nav.CompleteNavLink();
            End();
            return false;
        }
        if (!m_Nav.IsOnNavLink)
        {
            m_Nav.UpdateRotation = true;
            End();
            return false;
        }
        var t = m_Agent.Transform;
        t.Position = MathUtil.MoveTowards(t.Position, m_End, m_Speed * deltaTime);
        Face();
        m_Distance = Vector3.Distance(t.Position, m_End);
        m_Time -= deltaTime;
        return true;
    }

    /// <summary>Stops a crossing where it is, handing rotation back to the navigation agent.</summary>
    public void Stop()
    {
        if (m_Nav != null)
            m_Nav.UpdateRotation = true;
        End();
    }

    void Face()
    {
        var t = m_Agent!.Transform;
        var d = m_End - t.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f)
            t.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    void End()
    {
        m_Agent = null;
        m_Nav = null;
    }
}
