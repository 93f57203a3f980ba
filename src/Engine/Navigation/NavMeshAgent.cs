using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Walks its object over the navigation mesh: plans a path to a destination, follows its corners at
/// <see cref="Speed"/> with <see cref="Acceleration"/>, turns toward the corner ahead, and stops at links until they
/// are crossed. The agent keeps a simulated position on the mesh (<see cref="NextPosition"/>, at floor height) and
/// moves the transform to it, raised by <see cref="BaseOffset"/>, while <see cref="UpdatePosition"/> is on.
/// Paths are planned at once, so <see cref="PathPending"/> is true only while the mesh or the agent's place on it
/// is missing; the request is retried every frame.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top walking speed in metres per second.</summary>
    [Range(0, 50)] public float Speed = 3.5f;

    /// <summary>Turn rate toward the corner ahead, in degrees per second.</summary>
    public float AngularSpeed = 360f;

    /// <summary>How fast the agent gains and loses speed, in metres per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>The agent stops this far before the end of its path.</summary>
    public float StoppingDistance;

    /// <summary>Slow down ahead of the path's end (and of a link it must wait at) instead of stopping hard.</summary>
    public bool AutoBraking = true;

    /// <summary>Body radius; the walkable mesh itself keeps the surface's agent radius from walls.</summary>
    [Range(0, 10, AboveMin = true)] public float Radius = 0.3f;

    /// <summary>Body height, for the debug view and the game's own checks.</summary>
    [Range(0, 10, AboveMin = true)] public float Height = 1.8f;

    /// <summary>Height of the object's origin above the floor the agent walks on.</summary>
    public float BaseOffset;

    /// <summary>Area types the agent may walk (bit per area); all by default.</summary>
    public int AreaMask = NavMesh.AllAreas;

    /// <summary>Cross links by itself; when off, the agent waits on the link until <see cref="CompleteNavLink"/>.</summary>
    public bool AutoTraverseLinks = true;

    /// <summary>Plan again when the path went stale (a link closed or opened, the mesh was baked again).</summary>
    public bool AutoRepath = true;

    /// <summary>Turn the transform toward where the agent walks.</summary>
    public bool UpdateRotation = true;

    [Serialized] bool updatePosition = true;

    NavigationSystem? system;
    readonly NavPath path = new();
    Vector3 position;
    int poly = -1;
    Vector3 destination;
    bool hasDestination, hasPath, pathPending, repathAfterLink, isStopped, arrived;
    int cornerIndex;
    float speedNow;
    Vector3 velocity, desiredVelocity;
    Vector3? velocityOverride;
    int meshVersion, linkVersion;
    bool onLink;
    int linkCode = -1;
    float linkProgress;
    int writtenVersion = int.MinValue;
    bool keepSimulatedPlace;

    /// <summary>Move the transform to the simulated position; when off, only <see cref="NextPosition"/> moves.</summary>
    [NotSerialized]
    public bool UpdatePosition
    {
        get => updatePosition;
        set
        {
            if (updatePosition == value)
                return;
            updatePosition = value;
            if (value && poly >= 0)
                WriteTransform();
        }
    }

    public Vector3 Destination
    {
        get => hasDestination ? destination : position;
        set => SetDestination(value);
    }

    /// <summary>Holds the agent where it is while keeping its path; false lets it walk on.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    public bool HasPath => hasPath;
    public bool PathPending => pathPending;
    public NavPathStatus PathStatus => hasPath ? path.Status : NavPathStatus.Invalid;

    /// <summary>The path was planned on a mesh or with links that changed since.</summary>
    public bool IsPathStale
    {
        get
        {
            if (!hasPath || system == null)
                return false;
            system.EnsureReady();
            return meshVersion != system.MeshVersion || linkVersion != system.LinkVersion;
        }
    }

    /// <summary>The corner the agent walks toward (its own position without a path).</summary>
    public Vector3 SteeringTarget => hasPath ? path.Corners[cornerIndex] : position;

    /// <summary>The velocity the agent wants: toward the steering target at the speed it aims for.</summary>
    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>The agent's velocity; setting it moves the agent by that velocity in the next update instead of along the path (root motion).</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocityOverride = value;
    }

    /// <summary>The simulated position on the mesh (at floor height); setting it moves the agent there, kept on the mesh.</summary>
    public Vector3 NextPosition
    {
        get => position;
        set
        {
            var sys = Sys;
            sys.EnsureReady();
            int p = sys.Query.Locate(value, poly, AreaMask, out var on);
            if (p < 0)
                return;
            poly = p;
            position = on;
            if (updatePosition)
                WriteTransform();
        }
    }

    /// <summary>The last corner of the path (the agent's position without one).</summary>
    public Vector3 PathEndPosition => hasPath && path.CornerCount > 0 ? path.Corners[path.CornerCount - 1] : position;

    /// <summary>Distance left along the path; 0 without a path, infinite while the path is pending.</summary>
    public float RemainingDistance
    {
        get
        {
            if (pathPending)
                return float.PositiveInfinity;
            if (!hasPath)
                return 0f;
            var corners = path.Corners;
            var from = onLink ? Sys.LinkData(linkCode).EndPosition : position;
            int k = onLink ? cornerIndex + 1 : cornerIndex;
            float d = 0;
            for (; k < corners.Count; k++)
            {
                d += Vector3.Distance(from, corners[k]);
                from = corners[k];
            }
            return d;
        }
    }

    public bool IsOnNavMesh => poly >= 0 && IsActiveAndEnabled;
    public bool IsOnNavLink => onLink;

    /// <summary>The link the agent stands on (start, end and its object), or an empty record.</summary>
    public NavLinkData CurrentLinkData => onLink ? Sys.LinkData(linkCode) : default;

    internal NavPath Path => path;
    internal int CornerIndex => cornerIndex;

    NavigationSystem Sys => system ??= (SceneObject.host ?? EngineHost.Require).GetSystem<NavigationSystem>();

    protected internal override void OnEnable()
    {
        Sys.RegisterAgent(this);
        Attach();
    }

    protected internal override void OnDisable()
    {
        ResetPath();
        hasDestination = false;
        onLink = false;
        velocity = desiredVelocity = Vector3.Zero;
        velocityOverride = null;
        poly = -1;
        system?.UnregisterAgent(this);
    }

    // ---- operations ----

    /// <summary>Plans a path to <paramref name="target"/> (or toward it, when unreachable) and walks it. False when no path could be planned yet.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasDestination = true;
        if (!IsActiveAndEnabled)
            return false;
        if (onLink)
        {
            repathAfterLink = true;
            return true;
        }
        Sys.EnsureReady();
        if (poly < 0)
            Attach();
        if (poly < 0)
        {
            pathPending = true;
            hasPath = false;
            return false;
        }
        return Repath();
    }

    /// <summary>Forgets the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        hasPath = false;
        pathPending = false;
        repathAfterLink = false;
        arrived = false;
        path.ClearCorners();
        cornerIndex = 0;
    }

    /// <summary>Puts the agent onto the mesh at <paramref name="target"/> without walking, dropping its path. False when the point is off the mesh.</summary>
    public bool Warp(Vector3 target)
    {
        var sys = Sys;
        sys.EnsureReady();
        int p = sys.Query.FindNearestInBox(target, NavQuery.SnapExtents, AreaMask, out var on);
        if (p < 0)
            return false;
        ResetPath();
        hasDestination = false;
        onLink = false;
        velocity = desiredVelocity = Vector3.Zero;
        speedNow = 0;
        poly = p;
        position = on;
        if (updatePosition)
            WriteTransform();
        return true;
    }

    /// <summary>Ends the crossing of the current link: the agent stands at the link's end and walks on.</summary>
    public void CompleteNavLink()
    {
        if (!onLink)
            return;
        var data = Sys.LinkData(linkCode);
        onLink = false;
        linkCode = -1;
        int p = Sys.Query.Locate(data.EndPosition, -1, AreaMask, out var on);
        position = p >= 0 ? on : data.EndPosition;
        poly = p;
        cornerIndex = Math.Min(cornerIndex + 1, path.CornerCount - 1);
        velocity = Vector3.Zero;
        speedNow = 0;
        if (updatePosition)
            WriteTransform();
        if (repathAfterLink)
        {
            repathAfterLink = false;
            Repath();
        }
    }

    /// <summary>Plans a path from the agent to <paramref name="target"/> over its areas without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavPath result)
    {
        var sys = Sys;
        sys.EnsureReady();
        if (poly < 0)
            Attach();
        if (poly < 0)
        {
            result.ClearCorners();
            return false;
        }
        return sys.CalculatePath(position, target, AreaMask, result);
    }

    /// <summary>Copies the agent's current path into <paramref name="result"/>.</summary>
    public void CopyPathTo(NavPath result) => result.CopyFrom(path);

    // ---- the update, driven by the navigation system ----

    internal void MeshChanged()
    {
        // found again on the new mesh at the next update, from where the agent stood
        poly = -1;
        keepSimulatedPlace = !updatePosition;
    }

    internal void Step(float dt)
    {
        var sys = Sys;
        if (!onLink && updatePosition && Transform.Version != writtenVersion)
            AdoptTransform();
        if (poly < 0)
        {
            Attach();
            if (poly < 0)
            {
                velocity = desiredVelocity = Vector3.Zero;
                return;
            }
        }
        if (pathPending && hasDestination)
            SetDestination(destination);
        else if (hasPath && !onLink && AutoRepath && hasDestination && (meshVersion != sys.MeshVersion || linkVersion != sys.LinkVersion))
            Repath();

        bool waiting = onLink && !AutoTraverseLinks;
        if (onLink)
            StepLink(dt);
        else if (velocityOverride is { } v)
            MoveBy(v, dt);
        else if (!hasPath || isStopped || arrived)
        {
            speedNow = 0;
            velocity = desiredVelocity = Vector3.Zero;
        }
        else
            FollowPath(dt);

        if (UpdateRotation && !onLink)
            Turn(dt);
        velocityOverride = null;
        // while it waits on a link the game carries the body across, so the agent keeps its hands off
        if (updatePosition && !(waiting && onLink))
            WriteTransform();
    }

    void FollowPath(float dt)
    {
        var corners = path.Corners;
        int last = corners.Count - 1;

        // distance to where the agent must stop: the path's end or a link it waits at
        float toStop = Vector3.Distance(position, corners[cornerIndex]);
        int k = cornerIndex;
        while (k < last && path.LinkAt(k) < 0)
        {
            toStop += Vector3.Distance(corners[k], corners[k + 1]);
            k++;
        }
        bool stopIsEnd = k == last && path.LinkAt(k) < 0;
        float desiredSpeed = Speed;
        if (stopIsEnd && toStop <= StoppingDistance)
        {
            desiredSpeed = 0;
            if (speedNow <= 1e-3f)
                arrived = true;
        }
        else if (AutoBraking && (stopIsEnd || !AutoTraverseLinks))
        {
            float brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(0f, toStop - (stopIsEnd ? StoppingDistance : 0f)));
            desiredSpeed = MathF.Min(Speed, MathF.Max(brake, 0.05f));
        }
        speedNow = MathUtil.MoveTowards(speedNow, desiredSpeed, MathF.Max(Acceleration, 0f) * dt);
        float travel = speedNow * dt;
        while (travel > 0)
        {
            var target = corners[cornerIndex];
            float d = Vector3.Distance(position, target);
            if (d > travel)
            {
                position += (target - position) * (travel / d);
                break;
            }
            position = target;
            travel -= d;
            if (path.LinkAt(cornerIndex) >= 0)
            {
                EnterLink(path.LinkAt(cornerIndex));
                return;
            }
            if (cornerIndex == last)
            {
                arrived = true;
                speedNow = 0;
                break;
            }
            cornerIndex++;
        }
        int p = Sys.Query.Locate(position, poly, AreaMask, out var on);
        if (p >= 0)
        {
            poly = p;
            position.Y = on.Y;
        }
        var dir = MathUtil.SafeNormalize(corners[cornerIndex] - position);
        velocity = arrived ? Vector3.Zero : dir * speedNow;
        desiredVelocity = arrived ? Vector3.Zero : dir * desiredSpeed;
    }

    void MoveBy(Vector3 v, float dt)
    {
        var sys = Sys;
        int p = sys.Query.Locate(position + v * dt, poly, AreaMask, out var on);
        if (p >= 0)
        {
            poly = p;
            position = on;
        }
        velocity = v;
        speedNow = new Vector2(v.X, v.Z).Length();
        if (!hasPath || arrived)
            return;
        // corners passed while the body is moved for us still count
        var corners = path.Corners;
        while (cornerIndex < corners.Count && HorizontalDistance(position, corners[cornerIndex]) < 0.3f)
        {
            if (path.LinkAt(cornerIndex) >= 0)
            {
                EnterLink(path.LinkAt(cornerIndex));
                return;
            }
            if (cornerIndex == corners.Count - 1)
            {
                arrived = true;
                return;
            }
            cornerIndex++;
        }
        desiredVelocity = MathUtil.SafeNormalize(corners[cornerIndex] - position) * Speed;
    }

    void EnterLink(int code)
    {
        onLink = true;
        linkCode = code;
        linkProgress = 0;
        speedNow = 0;
        velocity = desiredVelocity = Vector3.Zero;
        position = Sys.LinkData(code).StartPosition;
    }

    void StepLink(float dt)
    {
        if (!AutoTraverseLinks)
        {
            velocity = desiredVelocity = Vector3.Zero;
            return;
        }
        var data = Sys.LinkData(linkCode);
        float length = Vector3.Distance(data.StartPosition, data.EndPosition);
        linkProgress += MathF.Max(Speed, 0.1f) * dt;
        if (linkProgress >= length)
        {
            CompleteNavLink();
            return;
        }
        var dir = MathUtil.SafeNormalize(data.EndPosition - data.StartPosition);
        position = data.StartPosition + dir * linkProgress;
        velocity = desiredVelocity = dir * Speed;
    }

    void Turn(float dt)
    {
        Vector3 look;
        if (velocityOverride is { } v)
            look = v;
        else if (hasPath && !arrived && !isStopped)
            look = path.Corners[cornerIndex] - position;
        else
            return;
        look.Y = 0;
        if (look.LengthSquared() < 1e-6f)
            return;
        var want = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, MathF.Max(AngularSpeed, 0f) * dt);
    }

    bool Repath()
    {
        var sys = Sys;
        pathPending = false;
        arrived = false;
        meshVersion = sys.MeshVersion;
        bool ok = sys.CalculatePath(position, destination, AreaMask, path);
        linkVersion = sys.LinkVersion;
        hasPath = ok && path.CornerCount > 0;
        cornerIndex = hasPath ? Math.Min(1, path.CornerCount - 1) : 0;
        if (hasPath && path.LinkAt(0) >= 0)
            cornerIndex = 0;
        return hasPath;
    }

    void Attach()
    {
        var sys = Sys;
        if (sys.Mesh == null)
            return;
        var at = keepSimulatedPlace ? position : Transform.Position - new Vector3(0, BaseOffset, 0);
        int p = sys.Query.Locate(at, -1, AreaMask, out var on);
        poly = p;
        keepSimulatedPlace = false;
        position = p >= 0 ? on : at;
        if (p >= 0 && updatePosition)
            WriteTransform();
        meshVersion = sys.MeshVersion;
    }

    void AdoptTransform()
    {
        var at = Transform.Position - new Vector3(0, BaseOffset, 0);
        bool far = HorizontalDistance(at, position) > 0.5f || MathF.Abs(at.Y - position.Y) > 0.5f;
        int p = Sys.Query.Locate(at, poly, AreaMask, out var on);
        poly = p;
        position = p >= 0 ? on : at;
        writtenVersion = Transform.Version;
        if (far && hasPath && hasDestination)
            Repath();
    }

    void WriteTransform()
    {
        var t = Transform;
        var want = position + new Vector3(0, BaseOffset, 0);
        if (t.Position != want)
            t.Position = want;
        writtenVersion = t.Version;
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
