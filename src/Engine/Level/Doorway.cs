using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A doorway between two rooms that share a wall, written once: it cuts both rooms' walls, makes the navigation
/// link across them and hangs its door in the opening. The doorway's object moves to the opening: its origin is
/// on the first room's floor in the middle of the opening, +Z points into the second room, and its children sit
/// in those coordinates. The door's object becomes a child on the hinge post and the link's door, so closing the
/// link (<see cref="Passable"/>) cuts the way for agents without a new bake.
/// </summary>
public sealed class Doorway : Behaviour, IContentChecked
{
    const float WallTolerance = 0.05f;

    /// <summary>The two rooms, first the one the hinge side is seen from.</summary>
    public List<RoomShell> Between = new();

    /// <summary>Clear width of the opening.</summary>
    public float Width = 1.2f;

    /// <summary>Clear height; 0 takes the rooms' doorway height (2.1 m unless the defaults say otherwise).</summary>
    public float Height;

    /// <summary>Shift along the shared wall from the middle of the part both rooms share (towards +X or +Z).</summary>
    public float Offset;

    /// <summary>The door: an object of the file (moved into the opening) or a prefab (<c>{ prefab: Prefabs/Door }</c>).</summary>
    public SceneObject? Door;
    public DoorHinge Hinge = DoorHinge.Left;

    /// <summary>
    /// With one room in <see cref="Between"/>: the wall that opens to the outside (the front door). Such a doorway
    /// has no link, and its offset runs from the wall's middle.
    /// </summary>
    public WallSide? Wall;

    /// <summary>Whether agents may use the doorway at all; false for a crawl hole only the player fits through.</summary>
    public bool Navigable = true;

    /// <summary>How far each end of the navigation link lies from the wall.</summary>
    public float LinkReach = 0.8f;

    bool placed;

    /// <summary>The navigation link across the opening, made on creation.</summary>
    [NotSerialized] public NavLink? Link { get; private set; }

    /// <summary>The door hung in the opening (an instance when the door was a prefab), or null.</summary>
    [NotSerialized] public SceneObject? DoorObject { get; private set; }

    /// <summary>Whether agents may path through; false for a closed or locked door.</summary>
    [NotSerialized]
    public bool Passable
    {
        get => Link != null && Link.Activated;
        set
        {
            if (Link != null)
                Link.Activated = value;
        }
    }

    /// <summary>Where the opening lies, worked out from the two rooms.</summary>
    internal readonly struct Span
    {
        public required WallSide SideA { get; init; }
        public required WallSide SideB { get; init; }
        public required Vector3 Centre { get; init; }
        public required Vector3 Into { get; init; }
        public required float OffsetA { get; init; }
        public required float OffsetB { get; init; }
        public required float Height { get; init; }
        public required float DepthA { get; init; }
        public required float DepthB { get; init; }
    }

    protected internal override void OnCreate()
    {
        if (placed)
            return;
        placed = true;
        if (!TryPlan(out var span, out var problem, out _))
        {
            EngineLog.Error($"Doorway '{Path()}': {problem}", this);
            return;
        }
        foreach (var room in Between)
        {
            room.AddDoorway(this);
            room.Build();
        }

        Transform.SetPositionAndRotation(span.Centre, MathUtil.LookRotation(span.Into, Vector3.UnitY));
        if (Between.Count == 2 && Navigable)
            MakeLink(span);
        if (Door != null)
            HangDoor(span);
    }

    /// <summary>The opening this doorway cuts in <paramref name="room"/>, or null when it does not join that room.</summary>
    internal WallOpening? OpeningFor(RoomShell room)
    {
        if (!Between.Contains(room) || !TryPlan(out var span, out _, out _))
            return null;
        bool first = room == Between[0];
        return new WallOpening
        {
            Wall = first ? span.SideA : span.SideB,
            Offset = first ? span.OffsetA : span.OffsetB,
            Width = Width,
            Height = span.Height,
        };
    }

    void MakeLink(in Span span)
    {
        var obj = new SceneObject("Link", SceneObject.host, attach: false);
        obj.Transform.SetParent(Transform, keepWorld: false);
        Link = new NavLink
        {
            StartOffset = new Vector3(0, 0, -(span.DepthA + LinkReach)),
            EndOffset = new Vector3(0, 0, span.DepthB + LinkReach),
            BlockWidth = Width + 0.5f,
        };
        obj.AddComponent(Link);
        if (SceneObject.attached)
            SceneObject.host?.Lifecycle.Attach(obj);
    }

    void HangDoor(in Span span)
    {
        var host = SceneObject.host ?? EngineHost.Require;
        SceneObject door;
        if (Door!.prefab != null)
        {
            door = new SceneBuilder(host, Door.prefab.File).BuildPrefabTree(Door.prefab, Transform);
        }
        else
        {
            door = Door;
            door.Transform.SetParent(Transform, keepWorld: false);
        }
        // on the hinge post, in the middle of the two walls' depth, +X towards the latch
        float depthMiddle = (span.DepthB - span.DepthA) / 2;
        bool left = Hinge == DoorHinge.Left;
        door.Transform.SetLocalPositionAndRotation(
            new Vector3(left ? -Width / 2 : Width / 2, 0, depthMiddle),
            left ? Quaternion.Identity : MathUtil.Euler(0, 180, 0));

        var fitters = new List<IDoorwayFitted>();
        door.GetComponentsInChildren(fitters, includeInactive: true);
        var fit = new DoorwayFit(this, Width, span.Height, span.DepthA + span.DepthB, Hinge);
        if (fitters.Count == 0)
            door.Transform.LocalScale = new Vector3(Width, span.Height, 1);
        foreach (var f in fitters)
            f.FitDoorway(fit);

        if (Door.prefab != null && SceneObject.attached)
            host.Lifecycle.Attach(door);
        DoorObject = door;
        if (Link != null)
            Link.Door = door;
    }

    public void CheckContent(ContentCheck check)
    {
        if (!TryPlan(out _, out var problem, out var field))
            throw check.Fail(problem!, field!);
    }

    /// <summary>Finds the wall the two rooms share and where on it the opening goes.</summary>
    internal bool TryPlan(out Span span, out string? problem, out string? field)
    {
        span = default;
        field = "between";
        if (Between.Count == 1 && Between[0] != null)
            return TryPlanOutside(Between[0], out span, out problem, out field);
        if (Between.Count != 2 || Between[0] == null || Between[1] == null || Between[0] == Between[1])
        {
            problem = "a doorway joins two different rooms, between: [Room A, Room B], or opens one room's wall: between: [Room], wall: South";
            return false;
        }
        if (Wall != null)
        {
            field = "wall";
            problem = "a doorway between two rooms finds their wall itself: leave out 'wall'";
            return false;
        }
        var a = Between[0];
        var b = Between[1];
        if (!Footprint(a, out var ra) || !Footprint(b, out var rb))
        {
            problem = $"'{a.SceneObject.Name}' and '{b.SceneObject.Name}' must stand upright and be turned by whole quarter turns";
            return false;
        }
        // the side of the first room that touches the second, as a world direction
        Vector3 into;
        float plane;
        if (MathF.Abs(ra.MaxZ - rb.MinZ) < WallTolerance && Overlaps(ra.MinX, ra.MaxX, rb.MinX, rb.MaxX)) { into = Vector3.UnitZ; plane = ra.MaxZ; }
        else if (MathF.Abs(ra.MinZ - rb.MaxZ) < WallTolerance && Overlaps(ra.MinX, ra.MaxX, rb.MinX, rb.MaxX)) { into = -Vector3.UnitZ; plane = ra.MinZ; }
        else if (MathF.Abs(ra.MaxX - rb.MinX) < WallTolerance && Overlaps(ra.MinZ, ra.MaxZ, rb.MinZ, rb.MaxZ)) { into = Vector3.UnitX; plane = ra.MaxX; }
        else if (MathF.Abs(ra.MinX - rb.MaxX) < WallTolerance && Overlaps(ra.MinZ, ra.MaxZ, rb.MinZ, rb.MaxZ)) { into = -Vector3.UnitX; plane = ra.MinX; }
        else
        {
            problem = $"'{a.SceneObject.Name}' and '{b.SceneObject.Name}' share no wall";
            return false;
        }
        var sideA = SideFacing(a, into);
        var sideB = SideFacing(b, -into);
        bool alongX = into.X == 0;
        var along = alongX ? Vector3.UnitX : Vector3.UnitZ;

        // the part of the wall both rooms' inside faces share
        WallRange(a, sideA, along, out float a0, out float a1);
        WallRange(b, sideB, along, out float b0, out float b1);
        float lo = MathF.Max(a0, b0), hi = MathF.Min(a1, b1);
        float centreAlong = (lo + hi) / 2 + Offset;
        if (!(Width > 0))
        {
            field = "width";
            problem = "a doorway needs a width above 0";
            return false;
        }
        if (centreAlong - Width / 2 < lo - 0.001f || centreAlong + Width / 2 > hi + 0.001f)
        {
            field = Offset != 0 ? "offset" : "width";
            problem = $"the doorway runs past the wall '{a.SceneObject.Name}' and '{b.SceneObject.Name}' share: " +
                $"it spans {centreAlong - Width / 2:0.##} to {centreAlong + Width / 2:0.##} m, the wall {lo:0.##} to {hi:0.##} m";
            return false;
        }
        float floorA = a.Transform.Position.Y, floorB = b.Transform.Position.Y;
        if (MathF.Abs(floorA - floorB) > 0.01f)
        {
            problem = $"the floors of '{a.SceneObject.Name}' and '{b.SceneObject.Name}' differ by {MathF.Abs(floorA - floorB):0.##} m";
            return false;
        }
        float height = Height > 0 ? Height : a.DefaultDoorwayHeight;
        float roomHeight = MathF.Min(a.EffectiveSize.Y, b.EffectiveSize.Y);
        if (height > roomHeight + 0.001f)
        {
            field = "height";
            problem = $"the doorway is {height:0.##} m high, taller than the rooms ({roomHeight:0.##} m)";
            return false;
        }
        var centre = alongX ? new Vector3(centreAlong, floorA, plane) : new Vector3(plane, floorA, centreAlong);
        span = new Span
        {
            SideA = sideA,
            SideB = sideB,
            Centre = centre,
            Into = into,
            OffsetA = AlongWall(a, sideA, centre),
            OffsetB = AlongWall(b, sideB, centre),
            Height = height,
            DepthA = a.EffectiveWallThickness,
            DepthB = b.EffectiveWallThickness,
        };
        problem = null;
        field = null;
        return true;
    }

    bool TryPlanOutside(RoomShell room, out Span span, out string? problem, out string? field)
    {
        span = default;
        if (Wall is not { } side)
        {
            field = "wall";
            problem = $"a doorway out of '{room.SceneObject.Name}' names its wall: wall: South";
            return false;
        }
        float half = room.WallLength(side) / 2;
        if (!(Width > 0) || Offset - Width / 2 < -half - 0.001f || Offset + Width / 2 > half + 0.001f)
        {
            field = Offset != 0 ? "offset" : "width";
            problem = $"the doorway runs past the {side} wall of '{room.SceneObject.Name}': it spans " +
                $"{Offset - Width / 2:0.##} to {Offset + Width / 2:0.##} m, the wall {-half:0.##} to {half:0.##} m";
            return false;
        }
        float height = Height > 0 ? Height : room.DefaultDoorwayHeight;
        if (height > room.EffectiveSize.Y + 0.001f)
        {
            field = "height";
            problem = $"the doorway is {height:0.##} m high, taller than '{room.SceneObject.Name}' ({room.EffectiveSize.Y:0.##} m)";
            return false;
        }
        var s = room.EffectiveSize;
        var (local, outward) = side switch
        {
            WallSide.North => (new Vector3(Offset, 0, s.Z / 2), Vector3.UnitZ),
            WallSide.South => (new Vector3(Offset, 0, -s.Z / 2), -Vector3.UnitZ),
            WallSide.East => (new Vector3(s.X / 2, 0, Offset), Vector3.UnitX),
            _ => (new Vector3(-s.X / 2, 0, Offset), -Vector3.UnitX),
        };
        span = new Span
        {
            SideA = side,
            SideB = side,
            Centre = room.Transform.TransformPoint(local),
            Into = room.Transform.TransformDirection(outward),
            OffsetA = Offset,
            OffsetB = Offset,
            Height = height,
            DepthA = room.EffectiveWallThickness,
            DepthB = 0,
        };
        problem = null;
        field = null;
        return true;
    }

    readonly struct Rect(float minX, float maxX, float minZ, float maxZ)
    {
        public float MinX { get; } = minX;
        public float MaxX { get; } = maxX;
        public float MinZ { get; } = minZ;
        public float MaxZ { get; } = maxZ;
    }

    static bool Overlaps(float a0, float a1, float b0, float b1) => MathF.Min(a1, b1) - MathF.Max(a0, b0) > 0.01f;

    static bool Footprint(RoomShell room, out Rect rect)
    {
        var t = room.Transform;
        var right = t.TransformDirection(Vector3.UnitX);
        var up = t.TransformDirection(Vector3.UnitY);
        bool quarter = MathF.Abs(right.X) > 0.999f || MathF.Abs(right.Z) > 0.999f;
        if (up.Y < 0.999f || !quarter)
        {
            rect = default;
            return false;
        }
        var s = room.EffectiveSize;
        var c1 = t.TransformPoint(new Vector3(-s.X / 2, 0, -s.Z / 2));
        var c2 = t.TransformPoint(new Vector3(s.X / 2, 0, s.Z / 2));
        rect = new Rect(MathF.Min(c1.X, c2.X), MathF.Max(c1.X, c2.X), MathF.Min(c1.Z, c2.Z), MathF.Max(c1.Z, c2.Z));
        return true;
    }

    static WallSide SideFacing(RoomShell room, Vector3 worldOut)
    {
        var local = room.Transform.InverseTransformDirection(worldOut);
        if (MathF.Abs(local.X) > MathF.Abs(local.Z))
            return local.X > 0 ? WallSide.East : WallSide.West;
        return local.Z > 0 ? WallSide.North : WallSide.South;
    }

    // the wall's inside face as a world range along the given axis
    static void WallRange(RoomShell room, WallSide side, Vector3 along, out float lo, out float hi)
    {
        float half = room.WallLength(side) / 2;
        var localAlong = side is WallSide.North or WallSide.South ? Vector3.UnitX : Vector3.UnitZ;
        var t = room.Transform;
        float e0 = Vector3.Dot(t.TransformPoint(-localAlong * half), along);
        float e1 = Vector3.Dot(t.TransformPoint(localAlong * half), along);
        lo = MathF.Min(e0, e1);
        hi = MathF.Max(e0, e1);
    }

    static float AlongWall(RoomShell room, WallSide side, Vector3 worldPoint)
    {
        var local = room.Transform.InverseTransformPoint(worldPoint);
        return side is WallSide.North or WallSide.South ? local.X : local.Z;
    }

    string Path()
    {
        var names = new List<string>();
        for (var t = Transform; t != null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
