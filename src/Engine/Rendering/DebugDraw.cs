using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Lines in world space that the debug views draw for one frame (colliders, navigation polygons, paths).
/// Each view has a switch. The lines of a frame stay until the next frame begins, in every host, so the backend
/// can draw them and a headless run with a view on does not pile them up.
/// </summary>
public sealed class DebugDraw : IEngineSystem
{
    public readonly struct Line(Vector3 from, Vector3 to, Color color)
    {
        public readonly Vector3 From = from;
        public readonly Vector3 To = to;
        public readonly Color Color = color;
    }

    readonly List<Line> lines = new(4096);
    EngineHost? host;

    public void Attach(EngineHost h) => host = h;

    /// <summary>F3 and F4 switch the views, whether the keys come from the keyboard or a script.</summary>
    public void BeginFrame()
    {
        lines.Clear();
        if (host == null)
            return;
        if (host.Input.GetKeyDown(Key.F3))
            ShowPhysics = !ShowPhysics;
        if (host.Input.GetKeyDown(Key.F4))
            ShowNavigation = !ShowNavigation;
    }

    /// <summary>The physics view: colliders and trigger volumes (F3 in the window).</summary>
    public bool ShowPhysics { get; set; }

    /// <summary>The navigation view: polygons, links and agents' paths (F4 in the window).</summary>
    public bool ShowNavigation { get; set; }

    public IReadOnlyList<Line> Lines => lines;

    public void AddLine(Vector3 from, Vector3 to, Color color) => lines.Add(new Line(from, to, color));

    static readonly int[] BoxEdges = [0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7];

    public void AddWireBox(Matrix4x4 localToWorld, Vector3 centre, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var p = centre + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            c[i] = Vector3.Transform(p, localToWorld);
        }
        var edges = BoxEdges;
        for (int i = 0; i < edges.Length; i += 2)
            AddLine(c[edges[i]], c[edges[i + 1]], color);
    }

    public void AddWireSphere(Vector3 centre, float radius, Color color, int segments = 16)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            var prev = Vector3.Zero;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var (s, co) = MathF.SinCos(a);
                var p = axis switch
                {
                    0 => new Vector3(0, co, s),
                    1 => new Vector3(co, 0, s),
                    _ => new Vector3(co, s, 0),
                } * radius + centre;
                if (i > 0)
                    AddLine(prev, p, color);
                prev = p;
            }
        }
    }

    /// <summary>Drops this frame's lines now (the next frame drops them anyway).</summary>
    public void Clear() => lines.Clear();
}
