using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>Makes the static boxes that builder components turn a few lines of content into.</summary>
public static class LevelGeometry
{
    /// <summary>
    /// Adds a static, solid box under <paramref name="parent"/>: a renderer and a collider. Position and size are in the parent's space.
    /// </summary>
    public static SceneObject Box(Transform parent, string name, Vector3 centre, Vector3 size, Material? material, Quaternion? rotation = null, string? tag = null, bool solid = true)
    {
        var obj = new SceneObject(name, parent.SceneObject.host, attach: false);
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = centre;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = size;
        obj.Layer = parent.SceneObject.Layer;
        if (!string.IsNullOrEmpty(tag))
            obj.Tag = tag;
        obj.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, Material = material, Static = true });
        if (solid)
            obj.AddComponent(new BoxCollider());
        if (parent.SceneObject.attached)
            obj.host?.Lifecycle.Attach(obj);
        return obj;
    }
}
