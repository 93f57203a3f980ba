using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// Sizes a hinged door to the doorway it hangs in: the leaf (the hinge's collider and the panel) fills the
/// opening less a small gap, and the handle moves to the latch side. The door's object sits on the hinge post.
/// </summary>
public class DoorLeaf : BaseBehaviour, IDoorwayFitted
{
    /// <summary>The turning part, carrying the leaf's collider.</summary>
    [Serialized] Transform? m_Hinge;

    /// <summary>The visible panel (a unit box scaled to the leaf).</summary>
    [Serialized] Transform? m_Panel;

    /// <summary>The handle, kept at its height and moved to the latch side.</summary>
    [Serialized] Transform? m_Handle;

    /// <summary>Thickness of the leaf, in metres.</summary>
    [Serialized] float m_Thickness = 0.05f;

    /// <summary>Clearance left around the leaf, in metres.</summary>
    [Serialized] float m_Gap = 0.02f;

    public void FitDoorway(in DoorwayFit fit)
    {
        float width = MathF.Max(0.1f, fit.Width - 2f * m_Gap);
        float height = MathF.Max(0.1f, fit.Height - m_Gap);
        var centre = new Vector3(m_Gap + width / 2f, height / 2f, 0f);
        var size = new Vector3(width, height, m_Thickness);
        if (m_Hinge != null && m_Hinge.GetComponent<BoxCollider>() is { } box)
        {
            box.Center = centre;
            box.Size = size;
        }
        if (m_Panel != null)
        {
            m_Panel.LocalPosition = centre;
            m_Panel.LocalScale = size;
        }
        if (m_Handle != null)
        {
            var p = m_Handle.LocalPosition;
            m_Handle.LocalPosition = new Vector3(m_Gap + width - 0.08f, p.Y, p.Z);
        }
    }
}
