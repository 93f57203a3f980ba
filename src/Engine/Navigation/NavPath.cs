using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The answer of a path query: a status and the corners from the start to the end (both included). A path
/// through a link lists the link's start and end among its corners. The buffers are kept between queries, so a
/// path object reused for every query allocates nothing once it has grown to the longest path.
/// </summary>
public sealed class NavPath
{
    readonly List<Vector3> corners = new(32);
    readonly List<int> cornerLinks = new(32);

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The corners; index them with a for loop (a foreach over the interface would allocate).</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    public int CornerCount => corners.Count;

    /// <summary>The sum of the straight pieces between the corners.</summary>
    public float Length
    {
        get
        {
            float d = 0;
            for (int i = 1; i < corners.Count; i++)
                d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    /// <summary>Copies as many corners as fit into <paramref name="results"/> and returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, corners.Count);
        for (int i = 0; i < n; i++)
            results[i] = corners[i];
        return n;
    }

    public void ClearCorners()
    {
        corners.Clear();
        cornerLinks.Clear();
        Status = NavPathStatus.Invalid;
    }

    /// <summary>The link crossed from corner <paramref name="index"/> to the next, as link index * 2 + reversed, or -1.</summary>
    internal int LinkAt(int index) => cornerLinks[index];

    internal void CopyFrom(NavPath other)
    {
        corners.Clear();
        cornerLinks.Clear();
        corners.AddRange(other.corners);
        cornerLinks.AddRange(other.cornerLinks);
        Status = other.Status;
    }

    internal void AddCorner(Vector3 p)
    {
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], p) < 1e-8f)
            return;
        corners.Add(p);
        cornerLinks.Add(-1);
    }

    internal void MarkLastAsLink(int code)
    {
        if (cornerLinks.Count > 0)
            cornerLinks[^1] = code;
    }
}
