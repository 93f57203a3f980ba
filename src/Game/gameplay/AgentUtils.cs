/*
 * Finds the nearest NPC by one pass over the director's list, comparing straight-line distances
 * with height included.
 */
using System.Numerics;

namespace Game.Gameplay;

public static class AgentUtils
{
    /// <summary>The nearest other spawned character; the first of equally near ones.</summary>
    public static NPC? GetClosestNPC(Agent agent)
    {
        var npcs = agent.GameplayDirector?.NPCs;
        // An agent without a director gets null, as does one whose list holds nobody else.
        if (npcs == null)
            return null;
        NPC? closest = null;
        float best = float.MaxValue;
        for (int i = 0; i < npcs.Count; i++)
        {
            var npc = npcs[i];
            // Without this skip an agent in the list would find itself, at distance 0.
            if (npc == agent)
                continue;
            float d = Vector3.Distance(npc.Position, agent.Position);
            if (d < best)
            {
                best = d;
                closest = npc;
            }
        }
        return closest;
    }
}
