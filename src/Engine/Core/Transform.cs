/*
 * Keeps the parent-child tree of scene objects and turns each node's local position, rotation and
 * scale into world values on demand. Setters store local values and call MarkDirty, which flags
 * the node and its whole subtree; world getters call Refresh, which rebuilds from the parent chain
 * if the flag is set. World setters convert their input into the parent's space first, so the
 * local fields are the source and the matrix and world rotation are only caches. SetParent relinks
 * nodes and has to keep the child lists, the scene's root list and these caches in step.
 */
using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent, with ordered children.
/// World values are cached and recomputed only after a change up the chain.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// The order is what GetChild, SiblingIndex and both searches go by.
    /// </summary>
    internal readonly List<Transform> children = new(2);
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Composed from rotations alone, not extracted from localToWorld, whose axes also carry scale.
    /// </summary>
    Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While false, the two cached world values match the local fields and the ancestors. It starts
    /// true so that the first read computes them.
    /// </summary>
    bool dirty = true;

    // the colliders this transform places, told when it moves so the physics step syncs only what moved
    internal Collider? firstCollider;

    /// <summary>Increases whenever this transform's world placement may have changed.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
                t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// The live list, not a copy: reparenting or reordering children while looping over it shifts
    /// the entries.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    /// <summary>
    /// A root has no parent list, so its index comes from the scene's roots; without a scene it is
    /// 0.
    /// </summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? (SceneObject.scene?.roots.IndexOf(SceneObject) ?? 0);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            // A world point goes through the parent's inverse matrix. Under an unrotated parent at
            // X 10 with scale 2, world X 14 is stored as local X 2.
            if (parent == null)
                LocalPosition = value;
            else
                LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            // Refresh composes world as parent times local, so the local part is the parent's
            // inverse times the world value.
            if (parent == null)
                LocalRotation = value;
            else
                LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The world scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies axis by axis and leaves rotations out: a scale of 3 under parents of 2
            // and 0.5 gives 3.
            var s = localScale;
            for (var p = parent; p != null; p = p.parent)
                s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Inverted anew on each read, so a loop over many points does better to fetch the
            // matrix once.
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so the subtree is walked once; two property assignments would
        // walk it twice.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Directions are only rotated and keep their length, while TransformVector goes through the
    /// matrix and picks up scale as well, though no translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>
    /// A local delta is rotated but not scaled, so moving by 1 covers one world unit whatever the
    /// object's scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        // The right-hand factor of a product is applied first: q on the left turns about the world
        // axes, q on the right about the object's own.
        var q = MathUtil.Euler(eulerDegrees);
        if (worldSpace)
            Rotation = q * Rotation;
        else
            LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Within 1e-6 units of the target there is no usable direction, so the rotation stays as
        // it was.
        if (dir.LengthSquared() > 1e-12f)
            Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>
    /// Moves the transform under a new parent (or to the scene root). With <paramref name="keepWorld"/> the world
    /// placement stays as it was; otherwise the local values are kept and the world placement follows the parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent)
            return;
        // Also catches a transform being its own parent. A cycle would keep MarkDirty and the
        // walks up the parents going without end.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this)
                throw new InvalidOperationException($"cannot parent {Name} under its own descendant {newParent!.Name}");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            // Read before relinking, because a later Refresh would combine the old local values
            // with the new parent.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var obj = SceneObject;
        // The object leaves its old list before joining the new one: it belongs either in a
        // parent's children or in its scene's roots.
        if (parent != null)
            parent.children.RemoveSame(this);
        else
            obj.scene?.roots.RemoveSame(obj);

        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (parent.SceneObject.scene != obj.scene)
                SceneManager.MoveTree(obj, parent.SceneObject.scene);
        }
        else
        {
            obj.scene?.roots.Add(obj);
        }

        if (keepWorld)
        {
            // Divides the new parents' scale out again: world 6 under a parent scale of 2 becomes
            // local 3. An axis where the parent scale is 0 cannot be divided and takes the world
            // scale as its local value.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            MarkDirty();
            localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        // Needed without keepWorld too: the local values are unchanged then, but they now build on
        // another parent.
        MarkDirty();
        obj.host?.Lifecycle.RefreshActive(obj);
    }

    public void SetSiblingIndex(int index)
    {
        // Roots have no parent list, so for them the call does nothing.
        var list = parent?.children;
        if (list == null)
            return;
        // Removed first, so the index counts the other siblings: among four children, 9 is clamped
        // to 3, which is the end.
        list.RemoveSame(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>A descendant by a slash-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        // For "A/B" the first pass matches "A" and moves start to 2; the second matches "B", sees
        // no further slash and returns it. Each step takes the first child of that name and does
        // not go back: if two children are called A and only the second has a B, the result is
        // null. Inactive objects are found too.
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            for (int i = 0; i < current.children.Count; i++)
                if (part.SequenceEqual(current.children[i].SceneObject.Name))
                {
                    next = current.children[i];
                    break;
                }
            if (next == null)
                return null;
            current = next;
            if (slash < 0)
                return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>A descendant at any depth with the given name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // A child is tested before its own subtree, and that subtree before the next sibling. This
        // transform itself is not tested.
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.SceneObject.Name == name)
                return c;
            var d = c.FindDeep(name);
            if (d != null)
                return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parent)
            if (t == other)
                return true;
        return false;
    }

    void MarkDirty()
    {
        // Raised even when an equal value is assigned, so a new number does not prove a move, but
        // an unchanged one means the cached placement still holds.
        Version++;
        // The colliders form a linked list through nextOnTransform; one without a world is passed
        // over.
        for (var c = firstCollider; c != null; c = c.nextOnTransform)
            c.world?.QueueMoved(c);
        if (dirty)
        {
            // children may still be clean if they were read after our last change
            for (int i = 0; i < children.Count; i++)
                children[i].MarkDirty();
            return;
        }
        dirty = true;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty)
            return;
        // These matrices apply from left to right: scale, then rotation, then translation, and the
        // parent's matrix after them.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent != null)
        {
            // Reading the parent's matrix refreshes the parent first, so one read deep in the tree
            // also cleans the dirty ancestors above it.
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        else
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        dirty = false;
    }
}
