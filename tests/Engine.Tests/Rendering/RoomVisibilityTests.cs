/*
 * Checks which boxes RoomVisibility reports as hidden, given the camera's place in a house of
 * rooms joined by doorways and windows. Load writes the scene into a TestHost and runs a frame,
 * Hidden sets up a camera and asks about a small box, and Cases lists the views with their
 * expected answers. Update must run for a view before IsHidden is asked, and it takes the same
 * eye, rotation and lens values as the frustum passed with it.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.Rendering;

public class RoomVisibilityTests
{
    // a hall, a corridor north of it and a study beyond, joined by two doorways in line at x 0; a closet stands
    // beside the hall against the corridor's wall with no door, a window facing one in the hall across the yard
    const string Scene = """
        objects:
          - name: House
            components:
              RoomDefaults: { height: 2.8 }
            children:
              - name: Hall
                position: [0, 0, -3]
                components:
                  RoomShell: { footprint: [4, 6], openings: [{ wall: East, width: 1, sill: 0.9, height: 1 }] }
              - name: Corridor
                position: [0, 0, 1]
                components:
                  RoomShell: { footprint: [20, 2] }
              - name: Study
                position: [0, 0, 5]
                components:
                  RoomShell: { footprint: [4, 6] }
              - name: Closet
                position: [6, 0, -3]
                components:
                  RoomShell: { footprint: [4, 6], openings: [{ wall: West, width: 1, sill: 0.9, height: 1 }] }
              - name: Hall to Corridor
                components:
                  Doorway: { between: [Hall, Corridor], width: 1.2 }
              - name: Corridor to Study
                components:
                  Doorway: { between: [Corridor, Study], width: 1.2 }
        """;

    /// <summary>
    /// The caller owns the returned host and disposes it.
    /// </summary>
    static TestHost Load()
    {
        var t = new TestHost();
        t.Write("Scenes/Rooms.yaml", Scene);
        t.Host.Scenes.LoadSceneNow("Rooms");
        t.Frames(1);
        return t;
    }

    static bool Hidden(TestHost t, Vector3 eye, float yaw, Vector3 thing)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var frustum = new ViewFrustum();
        frustum.Set(eye, rotation, 60f, 16f / 9f, 0.05f, 200f);
        var rooms = new RoomVisibility();
        rooms.Update(t.Host.GetSystem<RenderWorld>(), eye, rotation, 60f, 16f / 9f, 0.05f, frustum);
        // The thing is tested as a box 0.4 m wide around its centre, small enough to lie within a
        // single room in the listed cases.
        var half = new Vector3(0.2f);
        return rooms.IsHidden(thing - half, thing + half);
    }

    /// <summary>
    /// Yaw 0 looks along +Z, 180 along -Z and -90 along -X; the last value is the expected IsHidden
    /// answer. Footprints are centred, so the hall covers x -2 to 2 and z -6 to 0, and the corridor
    /// z 0 to 2. Visibility goes by room, not by exact sight line: the line from (0, 1.6, -4) to
    /// (3, 1, 1) meets z 0 at x 2.4, outside the 1.2 m doorway, yet the corridor counts as seen.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, bool> Cases => new()
    {
        { "the camera's own room", new(0, 1.6f, -4), 0, new(1, 1, -2), false },
        { "the room through the doorway ahead", new(0, 1.6f, -4), 0, new(3, 1, 1), false },
        { "a room through two doorways in line", new(0, 1.6f, -4), 0, new(0, 1, 6), false },
        { "a room behind a wall", new(0, 1.6f, -4), 0, new(6, 1, -3), true },
        { "the room through a doorway behind the camera", new(0, 1.6f, -1), 180, new(3, 1, 1), true },
        { "a room beyond a doorway the camera faces away from", new(0, 1.6f, 6), 0, new(1, 1, -2), true },
        { "a camera outside every room sees all", new(0, 1.6f, -20), 0, new(6, 1, -3), false },
        { "a room through two windows across the yard", new(7, 1.4f, -3), -90, new(-1, 1.4f, -3), false },
        { "past those windows, a room only the hall's doorway shows", new(7, 1.4f, -3), -90, new(3, 1, 1), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_rooms_a_line_of_sight_reaches_are_hidden_from_drawing(string what, Vector3 eye, float yaw, Vector3 thing, bool hidden)
    {
        using var t = Load();
        // The description becomes the failure message, naming the view that went wrong.
        Assert.True(hidden == Hidden(t, eye, yaw, thing), what);
    }

    [Fact]
    public void Something_across_two_rooms_is_never_hidden()
    {
        using var t = Load();
        var rooms = new RoomVisibility();
        var frustum = new ViewFrustum();
        // The eye is in the hall and turned away from the doorway at z 0, so the corridor is out
        // of sight while the hall is not.
        var eye = new Vector3(0, 1.6f, -1);
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        frustum.Set(eye, back, 60f, 1.5f, 0.05f, 200f);
        rooms.Update(t.Host.GetSystem<RenderWorld>(), eye, back, 60f, 1.5f, 0.05f, frustum);
        // a door swinging in the opening lies partly in the corridor, partly in the hall
        Assert.False(rooms.IsHidden(new Vector3(-0.6f, 0, -0.3f), new Vector3(0.6f, 2.1f, 0.3f)));
        // This box lies wholly in the corridor. It proves that the corridor is hidden in this
        // view, so the door above is kept for reaching into the hall.
        Assert.True(rooms.IsHidden(new Vector3(2, 0.5f, 0.5f), new Vector3(3, 1.5f, 1.5f)));
    }
}
