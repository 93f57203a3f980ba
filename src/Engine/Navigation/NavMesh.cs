using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Queries on the navigation mesh of the host bound to this thread. Without a host or a mesh every query
/// answers "nothing found".
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;

    static NavigationSystem? System => EngineHost.Current?.FindSystem<NavigationSystem>();

    /// <summary>True when the current host has a baked mesh.</summary>
    public static bool HasMesh
    {
        get
        {
            var s = System;
            if (s == null)
                return false;
            s.EnsureReady();
            return s.Mesh != null && s.Mesh.PolygonCount > 0;
        }
    }

    /// <summary>The point of the mesh nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>, on an area in <paramref name="areaMask"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var s = System;
        if (s == null)
        {
            hit = default;
            return false;
        }
        return s.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);
    }

    /// <summary>
    /// Fills <paramref name="path"/> with a path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/>.
    /// Returns false (status Invalid) when the start is off the mesh; an unreachable goal gives a Partial path.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavPath path)
    {
        var s = System;
        if (s == null)
        {
            path.ClearCorners();
            return false;
        }
        return s.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>The cost per metre of walking an area type (1 by default); higher costs make paths avoid it.</summary>
    public static void SetAreaCost(int area, float cost) => System?.SetAreaCost(area, cost);

    public static float GetAreaCost(int area) => System?.GetAreaCost(area) ?? 1f;
}
