using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// Lets a scripted character drag another character's body by a wrist, an ankle or the head: a spring joint on
/// this object (with a kinematic body) holds the chosen drag point while this object follows the dragger's hand.
/// </summary>
public class RigidbodyDragger : AgentComponent
{
    [Serialized] float m_Spring = 50f;
    [Serialized] float m_Damper = 5f;

    /// <summary>Damping of the dragged body while it is dragged, so it trails rather than swings.</summary>
    [Serialized] float m_Drag = 10f;
    [Serialized] float m_AngularDrag = 5f;

    /// <summary>Slack of the spring, in metres.</summary>
    [Serialized] float m_Distance = 0.2f;

    /// <summary>What the dragged point is pulled towards (the dragging hand); the owner when not set.</summary>
    [Serialized] Transform? m_Hand;

    SpringJoint? m_Joint;
    PhysicsBody? m_Body;
    float m_DragBackup;
    float m_AngularDragBackup;
    DragPoint? m_DragPoint;
    readonly List<DragPoint> m_DragPointBuffer = new(8);

    public DragPoint? DragPoint => m_DragPoint;
    public bool IsDragging => m_DragPoint != null;

    protected override void OnInitialize(Agent agent)
    {
        base.OnInitialize(agent);
        m_Joint = GetComponent<SpringJoint>();
        m_Body = GetComponent<PhysicsBody>();
        if (m_Body != null)
            m_Body.IsKinematic = true;
    }

    protected override void OnDespawn(Agent agent)
    {
        base.OnDespawn(agent);
        StopDrag();
    }

    /// <summary>Drags the nearest other character by its first drag point of that type; nothing without one.</summary>
    public void StartDragClosestNPC(DragPoint.EDragPoint dragPointType)
    {
        if (Owner == null)
            return;
        var npc = AgentUtils.GetClosestNPC(Owner);
        if (npc == null)
            return;
        var point = FindDragPoint(npc.SceneObject, dragPointType);
        if (point != null)
            StartDrag(point);
    }

    /// <summary>Takes hold of a drag point; a drag already going lets its body go first, with its damping back.</summary>
    public void StartDrag(DragPoint point)
    {
        var body = point.RigidBody;
        if (m_Joint == null || body == null)
            return;
        StopDrag();
        m_Joint.Transform.Position = point.Position;
        m_Joint.Anchor = Vector3.Zero;
        m_Joint.Spring = m_Spring;
        m_Joint.Damper = m_Damper;
        m_Joint.MaxDistance = m_Distance;
        m_Joint.Connect(body);
        m_DragBackup = body.Drag;
        m_AngularDragBackup = body.AngularDrag;
        m_DragPoint = point;
    }

    public void StopDrag()
    {
        if (m_DragPoint == null)
            return;
        var body = m_DragPoint.RigidBody;
        if (body != null)
        {
            body.Drag = m_DragBackup;
            body.AngularDrag = m_AngularDragBackup;
        }
        m_Joint?.Disconnect();
        m_DragPoint = null;
    }

    public override void OnUpdate()
    {
        if (m_DragPoint == null || m_Joint == null)
            return;
        var body = m_DragPoint.RigidBody;
        if (body == null)
        {
            m_DragPoint = null;
            return;
        }
        body.Drag = m_Drag;
        body.AngularDrag = m_AngularDrag;
        var hand = m_Hand ?? Owner?.Transform;
        if (hand != null && hand != m_Joint.Transform)
            m_Joint.Transform.Position = hand.Position;
    }

    DragPoint? FindDragPoint(SceneObject character, DragPoint.EDragPoint type)
    {
        m_DragPointBuffer.Clear();
        character.GetComponentsInChildren(m_DragPointBuffer);
        for (int i = 0; i < m_DragPointBuffer.Count; i++)
            if (m_DragPointBuffer[i].Type == type)
                return m_DragPointBuffer[i];
        return null;
    }
}
