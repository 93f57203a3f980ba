using System.Numerics;
using Jitter2.LinearMath;

namespace DuskHouse.Engine;

public sealed partial class PhysicsWorld
{
    // a trigger whose layers hold at most this many colliders it could meet reads them instead of searching the
    // tree, which holds the whole level
    const int FewColliders = 64;

    static readonly JVector TriggerMargin = new(0.25f, 0.25f, 0.25f);

    // the colliders in the simulation by the layer of their object, all of them and those with bodies (which
    // keep their body, or their lack of one, until their shape is rebuilt)
    readonly List<Collider>[] collidersOnLayer = NewLayerLists(256);
    readonly List<Collider>[] movingOnLayer = NewLayerLists(16);

    static List<Collider>[] NewLayerLists(int defaultLayerCapacity)
    {
        var lists = new List<Collider>[32];
        for (int i = 0; i < lists.Length; i++)
            lists[i] = new List<Collider>(i == 0 ? defaultLayerCapacity : 16);
        return lists;
    }

    static int CountOnLayers(List<Collider>[] lists, uint mask)
    {
        int count = 0;
        for (uint rest = mask; rest != 0; rest &= rest - 1)
            count += lists[BitOperations.TrailingZeroCount(rest)].Count;
        return count;
    }

    void TrackLayer(Collider c)
    {
        int layer = c.SceneObject.Layer;
        c.trackedLayer = layer;
        c.trackedMoving = c.HasBody;
        collidersOnLayer[layer].Add(c);
        if (c.trackedMoving)
            movingOnLayer[layer].Add(c);
    }

    void UntrackLayer(Collider c)
    {
        int layer = c.trackedLayer;
        if (layer < 0)
            return;
        collidersOnLayer[layer].RemoveSame(c);
        if (c.trackedMoving)
            movingOnLayer[layer].RemoveSame(c);
        c.trackedLayer = -1;
    }

    /// <summary>An object that holds colliders moved to another layer.</summary>
    internal void LayerChanged(Collider c)
    {
        if (c.trackedLayer < 0 || c.trackedLayer == c.SceneObject.Layer)
            return;
        UntrackLayer(c);
        TrackLayer(c);
    }
}
