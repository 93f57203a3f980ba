/*
 * Gathers the doorways that cut a room's walls, and checks the openings and holes written on the
 * room. Doorways arrive either through AddDoorway or through the tree search CollectDoorways makes
 * during Build; both feed one list, which outlives a rebuild. The content check looks at the
 * written openings and holes, not at the doorways, and throws at the first fault.
 */
namespace DuskHouse.Engine;

public sealed partial class RoomShell
{
    readonly List<Doorway> doorways = new();

    /// <summary>Makes <paramref name="doorway"/> cut this room's wall when it builds.</summary>
    internal void AddDoorway(Doorway doorway)
    {
        // A doorway the build already collected stops here, so announcing it again costs no second
        // rebuild.
        if (doorways.Contains(doorway))
            return;
        doorways.Add(doorway);
        // a doorway outside the room's tree, or added later, finds the room already standing
        if (built)
            Rebuild();
    }

    // every doorway of the room's tree naming this room, whether or not it has been created yet
    void CollectDoorways(List<WallOpening> openings)
    {
        var found = new List<Doorway>();
        Transform.Root.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var d in found)
            if (!doorways.Contains(d) && d.Between.Contains(this))
                doorways.Add(d);
        // A doorway giving no opening for this room is skipped but stays listed, so the next build
        // asks it again.
        foreach (var d in doorways)
            if (d.OpeningFor(this) is { } opening)
                openings.Add(opening);
    }

    public void CheckContent(ContentCheck check)
    {
        // Sets the size that the limits here and in CheckHoles are measured against.
        Resolve();
        for (int i = 0; i < Openings.Count; i++)
        {
            var o = Openings[i];
            // With 0.15 m walls, a 4 m deep room has a 3.7 m east wall, so openings must end
            // within 1.85 m of its middle.
            float half = WallLength(o.Wall) / 2;
            // Written as negated comparisons so that NaN fails too.
            if (!(o.Width > 0) || !(o.Height > 0))
                throw check.Fail("an opening needs a width and a height above 0", "openings", i);
            if (o.Offset - o.Width / 2 < -half - 0.001f || o.Offset + o.Width / 2 > half + 0.001f)
                throw check.Fail($"the opening runs past the {o.Wall} wall of '{SceneObject.Name}': it spans " +
                    $"{o.Offset - o.Width / 2:0.##} to {o.Offset + o.Width / 2:0.##} m, the wall {-half:0.##} to {half:0.##} m", "openings", i);
            if (o.Sill < 0 || o.Sill + o.Height > size.Y + 0.001f)
                throw check.Fail($"the opening on the {o.Wall} wall of '{SceneObject.Name}' reaches {o.Sill + o.Height:0.##} m, above the room's {size.Y:0.##} m", "openings", i);
        }
        CheckHoles(check, FloorHoles, "floorHoles");
        CheckHoles(check, CeilingHoles, "ceilingHoles");
    }

    void CheckHoles(ContentCheck check, List<RoomHole> holes, string field)
    {
        float hx = size.X / 2, hz = size.Z / 2;
        for (int i = 0; i < holes.Count; i++)
        {
            var h = holes[i];
            if (!(h.Size.X > 0) || !(h.Size.Y > 0))
                throw check.Fail("a hole needs a size above 0 both ways", field, i);
            // A hole may touch the edge; the 1 mm slack absorbs float rounding.
            if (h.MinX < -hx - 0.001f || h.MaxX > hx + 0.001f || h.MinZ < -hz - 0.001f || h.MaxZ > hz + 0.001f)
                throw check.Fail($"the hole runs past the edge of '{SceneObject.Name}' ({size.X:0.##} by {size.Z:0.##} m)", field, i);
        }
    }
}
