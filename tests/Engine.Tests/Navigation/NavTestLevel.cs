using System.Numerics;

namespace DuskHouse.Engine.Tests.Navigation;

/// <summary>Test levels made of static boxes, the way a level designer lays them out.</summary>
static class NavTestLevel
{
    /// <summary>A static box from its minimum corner to its maximum corner.</summary>
    public static SceneObject Block(Transform root, Vector3 min, Vector3 max, string name = "Box")
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root, keepWorld: false);
        o.Transform.Position = (min + max) * 0.5f;
        o.Transform.LocalScale = max - min;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Static = true;
        return o;
    }

    /// <summary>A floor slab whose top is at <paramref name="top"/>.</summary>
    public static SceneObject Floor(Transform root, float x0, float z0, float x1, float z1, float top = 0f) =>
        Block(root, new Vector3(x0, top - 0.2f, z0), new Vector3(x1, top, z1), "Floor");

    public static NavMeshSurface Surface(SceneObject root)
    {
        var s = root.AddComponent<NavMeshSurface>();
        return s;
    }

    /// <summary>
    /// Two rooms, 6 x 6 m each, side by side along X with a wall at x = 6 that has a 1.2 m doorway at z 2.4..3.6.
    /// The floor runs through the doorway; a link crosses it unless <paramref name="withLink"/> is false.
    /// </summary>
    public static (SceneObject root, NavLink? link) TwoRooms(bool withLink = true)
    {
        var root = new SceneObject("Level");
        var t = root.Transform;
        Floor(t, 0, 0, 12, 6);
        Block(t, new Vector3(5.9f, 0, 0), new Vector3(6.1f, 2.5f, 2.4f), "Wall South");
        Block(t, new Vector3(5.9f, 0, 3.6f), new Vector3(6.1f, 2.5f, 6f), "Wall North");
        NavLink? link = null;
        if (withLink)
        {
            var door = new SceneObject("Door");
            door.Transform.SetParent(t, keepWorld: false);
            door.Transform.Position = new Vector3(6, 0, 3);
            // the link runs along the door's forward axis: turn it to face +X
            door.Transform.Rotation = MathUtil.Euler(0, 90, 0);
            link = door.AddComponent<NavLink>();
        }
        Surface(root);
        return (root, link);
    }

    /// <summary>
    /// A 10 x 10 m ground floor and an upper floor (top at 3 m) over its north half, z 5..10, joined by a stair of
    /// fifteen 0.2 m steps that rises along +Z at x 1..2.6 from z 0.5 to the upper floor's edge.
    /// </summary>
    public static SceneObject TwoFloors()
    {
        var root = new SceneObject("House");
        var t = root.Transform;
        Floor(t, 0, 0, 10, 10);
        Floor(t, 0, 5, 10, 10, top: 3f);
        for (int i = 0; i < 15; i++)
        {
            float z0 = 0.5f + 0.3f * i;
            Block(t, new Vector3(1, 0, z0), new Vector3(2.6f, 0.2f * (i + 1), z0 + 0.3f), "Step");
        }
        Surface(root);
        return root;
    }
}
