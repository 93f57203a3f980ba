using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The space a level can be played in. Whatever carries the target tag (the player) and leaves it, through a gap
/// in the geometry or a fall through the floor, is put back at the last place it stood on solid ground inside,
/// with a warning in the log naming where it left.
/// </summary>
public sealed class LevelBounds : Behaviour
{
    /// <summary>Centre of the bounds in world space; with a zero <see cref="Size"/> the rooms below this object decide.</summary>
    public Vector3 Center;
    public Vector3 Size;

    /// <summary>How far around the rooms the bounds reach.</summary>
    public float Margin = 1f;

    /// <summary>The tag of the object kept inside.</summary>
    public string TargetTag = "Player";

    /// <summary>Seconds between looks for the target while there is none.</summary>
    const float SearchInterval = 0.5f;

    Vector3 min, max;
    bool measured;
    Transform? target;
    CharacterBody? body;
    float nextSearch;
    Vector3 lastSafe;
    bool hasSafe;

    /// <summary>The world box in force (after measuring the rooms).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            Measure();
            return (min, max);
        }
    }

    /// <summary>Where the target would be put back now, if it has stood anywhere safe yet.</summary>
    public Vector3? LastSafePlace => hasSafe ? lastSafe : null;

    public bool Contains(Vector3 p)
    {
        Measure();
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    protected internal override void OnLateFrame()
    {
        if (target == null || target.SceneObject.IsDestroyed)
        {
            target = null;
            float now = Host.Time.UnscaledTime;
            if (now < nextSearch)
                return;
            nextSearch = now + SearchInterval;
            var found = World.FindWithTag(TargetTag);
            if (found == null)
                return;
            target = found.Transform;
            body = found.GetComponent<CharacterBody>();
            hasSafe = false;
        }
        var p = target.Position;
        if (Contains(p))
        {
            if (body == null || body.IsGrounded)
            {
                lastSafe = p;
                hasSafe = true;
            }
            return;
        }
        if (!hasSafe)
            return;
        EngineLog.Warning($"'{target.SceneObject.Name}' left the level's bounds at ({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}); " +
            $"put back at ({lastSafe.X:0.##}, {lastSafe.Y:0.##}, {lastSafe.Z:0.##})", this);
        target.Position = lastSafe;
    }

    void Measure()
    {
        if (measured)
            return;
        measured = true;
        if (Size != Vector3.Zero)
        {
            min = Center - Vector3.Abs(Size) / 2;
            max = Center + Vector3.Abs(Size) / 2;
            return;
        }
        var rooms = new List<RoomShell>();
        SceneObject.GetComponentsInChildren(rooms, includeInactive: true);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var room in rooms)
        {
            var s = room.EffectiveSize;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -s.X / 2 : s.X / 2, (i & 2) == 0 ? 0 : s.Y, (i & 4) == 0 ? -s.Z / 2 : s.Z / 2);
                var w = room.Transform.TransformPoint(corner);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (rooms.Count == 0)
        {
            // nothing to measure: no bounds rather than bounds that throw everything back
            min = new Vector3(float.MinValue);
            max = new Vector3(float.MaxValue);
            return;
        }
        min -= new Vector3(Margin);
        max += new Vector3(Margin);
    }
}
