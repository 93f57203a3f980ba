using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>A grab point of a character's body (a wrist, an ankle, the head), with the physics body it moves.</summary>
public class DragPoint : BaseBehaviour
{
    public enum EDragPoint
    {
        ArmLeft = 0,
        ArmRight = 1,
        LegLeft = 2,
        LegRight = 3,
        Head = 4,
        Chest = 5,
    }

    [Serialized] EDragPoint m_Type;

    PhysicsBody? m_RigidBody;

    public EDragPoint Type => m_Type;

    /// <summary>The body on the drag point's own object.</summary>
    public PhysicsBody? RigidBody => m_RigidBody ??= GetComponent<PhysicsBody>();

    public override void OnStart() => m_RigidBody ??= GetComponent<PhysicsBody>();
}
