/*
 * Initialisation records the object's local pose and collects the physics bodies beneath it,
 * inactive ones included; EnableRagdoll later switches those bodies between kinematic and
 * simulated.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>Switches an agent's physics bones between following the animation and falling freely.</summary>
public sealed class Ragdoll : AgentComponent
{
    Vector3 m_OrgPos;
    Quaternion m_OrgRotation = Quaternion.Identity;

    public PhysicsBody[] Rigidbodies { get; private set; } = [];

    protected override void OnInitialize(Agent agent)
    {
        base.OnInitialize(agent);
        m_OrgPos = Transform.LocalPosition;
        m_OrgRotation = Transform.LocalRotation;
        Rigidbodies = SceneObject.GetComponentsInChildren<PhysicsBody>(includeInactive: true);
    }

    public void EnableRagdoll(bool enable)
    {
        for (int i = 0; i < Rigidbodies.Length; i++)
            Rigidbodies[i].IsKinematic = !enable;
        // Only switching off restores the pose recorded at initialisation; switching on lets the
        // bodies fall from where they are.
        if (!enable)
            Transform.SetLocalPositionAndRotation(m_OrgPos, m_OrgRotation);
    }
}
