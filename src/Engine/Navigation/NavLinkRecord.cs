using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>A link as the path search sees it: its ends placed on the mesh and the polygons they stand on.</summary>
internal struct NavLinkRecord
{
    public NavLink Link;
    public Vector3 Start, End;
    public int StartPoly, EndPoly;
    public bool Bidirectional;
    public float CostModifier;
    public int Area;
    public bool Active;
}
