using System.Collections;
using DuskHouse.Engine;

namespace Game.Gameplay.AI;

/// <summary>Routines shared by the agents that walk the navigation mesh.</summary>
public static class AIUtils
{
    /// <summary>The timed routine that carries <paramref name="agent"/> along a navigation link to its end.</summary>
    public static IEnumerator TraverseOffMeshLink(Agent agent, NavLinkData data)
    {
        var traversal = new OffMeshLinkTraversal();
        if (!traversal.Begin(agent, data))
            yield break;
        var host = EngineHost.Current;
        while (traversal.Step(host?.Time.DeltaTime ?? 0f))
            yield return null;
    }
}
