/*
 * Loads small scenes with two rooms and a Doorway and checks what the loaded world holds: the
 * opening in the walls, the navigation link and the placed door. Rooms builds the scene text
 * around one doorway entry, Load writes and loads it and runs a frame, and Blocked tests the walls
 * with a ray. FitRecorder stands in for a door that sizes itself. The error tests load the scene
 * directly, because the exception comes from the load.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.Level;

/// <summary>Records the opening a door was fitted into.</summary>
public sealed class FitRecorder : Behaviour, IDoorwayFitted
{
    /// <summary>
    /// Stays null until FitDoorway is called, so reading its Value fails if the door was never told
    /// its opening. It is kept out of serialization because it is a result, not scene data.
    /// </summary>
    [NotSerialized] public DoorwayFit? Fit;

    public void FitDoorway(in DoorwayFit fit) => Fit = fit;
}

/// <summary>
/// The sums in these tests rest on this layout. The hall covers x -2..2 and z -6..0, the corridor x
/// -10..10 and z 0..2, so they share the line z = 0 from x -2 to 2. Rooms are 2.8 high.
/// </summary>
public class DoorwayTests
{
    // a hall south of a long corridor; the doorway is written once, between them
    static string Rooms(string doorway, string hallExtra = "") => $$"""
        objects:
          - name: House
            components:
              RoomDefaults: { height: 2.8 }
              NavMeshSurface: { agentRadius: 0.3 }
            children:
              - name: Hall
                position: [0, 0, -3]
                components:
                  RoomShell: { footprint: [4, 6]{{hallExtra}} }
              - name: Corridor
                position: [0, 0, 1]
                components:
                  RoomShell: { footprint: [20, 2] }
              - name: Hall to Corridor
                components:
                  Doorway: {{doorway}}
                children:
                  - name: Door
        """;

    static TestHost Load(string scene)
    {
        var t = new TestHost();
        t.Write("Scenes/Rooms.yaml", scene);
        t.Host.Scenes.LoadSceneNow("Rooms");
        t.Frames(1);
        return t;
    }

    /// <summary>
    /// The ray ends at the second point, so walls behind it do not count. The points must differ,
    /// since a zero vector has no direction to normalize.
    /// </summary>
    static bool Blocked(Vector3 from, Vector3 to) =>
        Engine.Physics.Raycast(from, Vector3.Normalize(to - from), out _, Vector3.Distance(from, to));

    [Fact]
    public void A_doorway_cuts_both_walls_links_the_rooms_and_a_closed_door_cuts_the_way()
    {
        // Width 1.2 around offset 0.5 opens x -0.1 to 1.1. The rays at 1.4 and -0.4 pass 0.3
        // outside it, and each crosses from one room to the other.
        using var t = Load(Rooms("{ between: [Hall, Corridor], width: 1.2, offset: 0.5, door: Hall to Corridor/Door }"));
        var doorway = World.FindObjectOfType<Doorway>()!;

        // through the opening at x 0.5; beside it both walls stand
        Assert.False(Blocked(new Vector3(0.5f, 1, -1), new Vector3(0.5f, 1, 1)));
        Assert.True(Blocked(new Vector3(1.4f, 1, -1), new Vector3(1.4f, 1, 1)));
        Assert.True(Blocked(new Vector3(-0.4f, 1, -1), new Vector3(-0.4f, 1, 1)));
        // the lintel above it
        Assert.True(Blocked(new Vector3(0.5f, 2.5f, -1), new Vector3(0.5f, 2.5f, 1)));

        var path = new NavPath();
        // The doorway is the only way from the hall to the corridor, so a complete path proves
        // that the link joins the two rooms.
        NavMesh.CalculatePath(new Vector3(0, 0, -4), new Vector3(6, 0, 1), NavMesh.AllAreas, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Same(doorway.DoorObject, doorway.Link!.LinkObject);
        Assert.Equal("Door", doorway.Link.LinkObject.Name);

        // The walls stay as they are and only the link is closed, so the path now stops short of
        // its goal and is reported as Partial.
        doorway.Passable = false;
        NavMesh.CalculatePath(new Vector3(0, 0, -4), new Vector3(6, 0, 1), NavMesh.AllAreas, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    /// <summary>
    /// The hinge sits at one end of the opening: 0.5 - 0.6 = -0.1 on the left and 0.5 + 0.6 = 1.1
    /// on the right.
    /// </summary>
    [Theory]
    [InlineData("Left", -0.1f, 0f)]
    [InlineData("Right", 1.1f, 180f)]
    public void The_door_hangs_on_its_hinge_post_and_is_scaled_to_the_opening(string hinge, float hingeX, float yaw)
    {
        using var t = Load(Rooms($"{{ between: [Hall, Corridor], width: 1.2, offset: 0.5, hinge: {hinge}, door: Hall to Corridor/Door }}"));
        var door = World.FindObjectOfType<Doorway>()!.DoorObject!;

        Assert.Equal(hingeX, door.Transform.Position.X, 3);
        Assert.Equal(0f, door.Transform.Position.Y, 3);
        Assert.Equal(0f, door.Transform.Position.Z, 3);
        // The door reaches from its hinge along its own +X. On the right post it is turned by 180
        // degrees, so that it still points into the opening.
        var latch = door.Transform.TransformDirection(Vector3.UnitX);
        Assert.Equal(yaw == 0 ? 1f : -1f, latch.X, 3);
        // The door is treated as one unit wide and high, so its scale equals the opening. The
        // height of 2.1 is the default, as the scene gives none.
        Assert.Equal(new Vector3(1.2f, 2.1f, 1), door.Transform.LocalScale);
    }

    [Fact]
    public void A_door_that_fits_itself_is_told_the_opening_and_keeps_its_scale()
    {
        // The text replacement hangs a FitRecorder on the door. It depends on the exact spelling
        // and indent in Rooms: without a match the door would have no recorder and the test would
        // fail below.
        var scene = Rooms("{ between: [Corridor, Hall], width: 1.3, height: 2.3, hinge: Right, door: Hall to Corridor/Door }")
            .Replace("  - name: Door", "  - name: Door\n            components: { FitRecorder: {} }");
        using var t = Load(scene);
        var doorway = World.FindObjectOfType<Doorway>()!;
        var fit = doorway.DoorObject!.GetComponent<FitRecorder>()!.Fit!.Value;

        Assert.Equal(1.3f, fit.Width, 3);
        Assert.Equal(2.3f, fit.Height, 3);
        Assert.Equal(0.3f, fit.Depth, 3);
        Assert.Equal(DoorHinge.Right, fit.Hinge);
        Assert.Same(doorway, fit.Doorway);
        // A door that takes the fit itself is not scaled as well, or the size would be applied
        // twice.
        Assert.Equal(Vector3.One, doorway.DoorObject.Transform.LocalScale);
        // from the corridor into the hall: the doorway's +Z points south
        Assert.Equal(-1f, doorway.Transform.TransformDirection(Vector3.UnitZ).Z, 3);
    }

    [Fact]
    public void A_door_prefab_is_instanced_into_each_doorway()
    {
        using var t = new TestHost();
        // The prefab must be on disk before the scene that names it is loaded.
        t.Write("Prefabs/Door.yaml", "name: Wooden Door\ncomponents: { BoxCollider: {} }\n");
        t.Write("Scenes/Rooms.yaml", Rooms("{ between: [Hall, Corridor], door: { prefab: Prefabs/Door } }"));
        t.Host.Scenes.LoadSceneNow("Rooms");
        t.Frames(1);
        var doorway = World.FindObjectOfType<Doorway>()!;

        Assert.Equal("Wooden Door", doorway.DoorObject!.Name);
        // The new instance becomes a child of the doorway, active and with its collider already
        // simulated, so it blocks the way like a door written in the scene.
        Assert.Same(doorway.Transform, doorway.DoorObject.Transform.Parent);
        Assert.True(doorway.DoorObject.ActiveInHierarchy);
        Assert.True(doorway.DoorObject.GetComponent<BoxCollider>()!.IsSimulated);
    }

    [Theory]
    [InlineData("{ between: [Hall, Corridor], width: 1.2, offset: 1.6 }", 17, "runs past the wall")]
    [InlineData("{ between: [Hall, Hall] }", 17, "two different rooms")]
    [InlineData("{ between: [Hall, Corridor], height: 3 }", 17, "taller than the rooms")]
    public void A_doorway_that_does_not_fit_is_an_error_at_its_place(string doorway, int line, string problem)
    {
        using var t = new TestHost();
        t.Write("Scenes/Rooms.yaml", Rooms(doorway));
        var e = Assert.Throws<ContentException>(() => t.Host.Scenes.LoadSceneNow("Rooms"));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Rooms_that_share_no_wall_are_an_error()
    {
        using var t = new TestHost();
        // Moving the corridor's centre to z 3 makes it start at z 2, which leaves a gap of 2 to
        // the hall's wall at z 0.
        t.Write("Scenes/Rooms.yaml", Rooms("{ between: [Hall, Corridor] }").Replace("position: [0, 0, 1]", "position: [0, 0, 3]"));
        var e = Assert.Throws<ContentException>(() => t.Host.Scenes.LoadSceneNow("Rooms"));
        Assert.Contains("share no wall", e.Problem);
    }
}
