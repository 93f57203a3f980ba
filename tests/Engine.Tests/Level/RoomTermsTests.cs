/*
 * Loads small YAML scenes through a TestHost and checks what the level components make of them:
 * room shells with inherited defaults, errors placed in the scene text, a doorway cut in a wall,
 * and the colliders that a navigation surface bakes. Most tests go through Load, then read the
 * result from the static World, Physics and NavMesh lookups, so the host has to stay alive until
 * the last assertion. The error test writes its scene itself, because there the exception thrown
 * by the load is the result.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.Level;

public class RoomTermsTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. Both materials are written before
    /// the scene is loaded, since scenes name them by path, and one frame is stepped so that the
    /// assertions see the world after an update.
    /// </summary>
    static TestHost Load(string scene)
    {
        var t = new TestHost();
        t.Write("Resources/Materials/Red.yaml", "color: \"#ff0000\"\n");
        t.Write("Resources/Materials/Blue.yaml", "color: \"#0000ff\"\n");
        t.Write("Scenes/Rooms.yaml", scene);
        t.Host.Scenes.LoadSceneNow("Rooms");
        t.Frames(1);
        return t;
    }

    /// <summary>
    /// A missing room throws here, while a missing part comes back as null despite the "!" and
    /// fails at the caller's first use of it. Code that expects a part to be absent calls FindChild
    /// itself.
    /// </summary>
    static SceneObject Part(string room, string part) => World.Find(room)!.FindChild(part)!;

    [Fact]
    public void Rooms_take_what_they_leave_out_from_the_nearest_defaults_and_stand_on_their_storey()
    {
        using var t = Load("""
            objects:
              - name: House
                components:
                  RoomDefaults: { height: 2.5, floorThickness: 0.1, ceilingThickness: 0.05, wallMaterial: Materials/Red, floorTag: Carpet }
                children:
                  - name: Upper
                    components:
                      Storey: { floorHeight: 3, floor: false, wallMaterial: Materials/Blue }
                    children:
                      - name: Attic Room
                        position: [1, 0, 0]
                        components:
                          RoomShell: { footprint: [4, 3], height: 2 }
                  - name: Ground Room
                    components:
                      RoomShell: { footprint: [4, 3] }
            """);
        var ground = World.Find("Ground Room")!.GetComponent<RoomShell>()!;
        var upper = World.Find("Attic Room")!.GetComponent<RoomShell>()!;

        // The footprint gives X and Z; the height of 2.5 comes from the House, as the room sets
        // none.
        Assert.Equal(new Vector3(4, 2.5f, 3), ground.EffectiveSize);
        Assert.Equal("Carpet", Part("Ground Room", "Floor").Tag);
        // the slabs keep to their thicknesses: the floor below 0, the ceiling above the room's height
        Assert.Equal(-0.05f, Part("Ground Room", "Floor").Transform.Position.Y, 3);
        // A slab's position is its middle: the floor lies at -0.1 / 2 = -0.05 and the ceiling at
        // 2.5 + 0.05 / 2 = 2.525.
        Assert.Equal(2.525f, Part("Ground Room", "Ceiling").Transform.Position.Y, 3);
        Assert.Equal("Materials/Red", Part("Ground Room", "North Wall 0").GetComponent<MeshRenderer>()!.Material!.AssetName);
        // the storey's own values first, then the house's; the room's own height over both
        Assert.Equal(new Vector3(4, 2, 3), upper.EffectiveSize);
        // The storey's "floor: false" reaches the room below it, so no floor object is built,
        // although the House gives a floor thickness and tag.
        Assert.Null(World.Find("Attic Room")!.FindChild("Floor"));
        Assert.Equal("Materials/Blue", Part("Attic Room", "North Wall 0").GetComponent<MeshRenderer>()!.Material!.AssetName);
        // X is the room's own position; Y is the storey's floorHeight, as neither object sets a
        // height of its own.
        Assert.Equal(new Vector3(1, 3, 0), upper.Transform.Position);
        // The storey's 3, the room's height of 2 and half the ceiling's 0.05, which is still taken
        // from the House: 5.025.
        Assert.Equal(5.025f, Part("Attic Room", "Ceiling").Transform.Position.Y, 3);
    }

    /// <summary>
    /// The room is 4 by 3, so the North wall reaches 2 m either side of its middle. An opening
    /// centred at 1.5 and 1.2 wide ends at 2.1, and the hole ends at 2.1 in the same way. The East
    /// opening tops out at 2 + 1.3 = 3.3, above 2.8.
    /// </summary>
    [Theory]
    [InlineData("openings: [{ wall: North, offset: 1.5, width: 1.2 }]", "runs past the North wall", 7, 20)]
    [InlineData("openings: [{ wall: East, width: 1.2, sill: 2, height: 1.3 }]", "above the room's 2.8 m", 7, 20)]
    [InlineData("floorHoles: [{ centre: [1.5, 0], size: [1.2, 1] }]", "runs past the edge", 7, 22)]
    public void A_room_opening_or_hole_past_its_wall_is_an_error_at_its_place(string field, string problem, int line, int column)
    {
        using var t = new TestHost();
        t.Write("Scenes/Rooms.yaml", $$"""
            objects:
              - name: Room
                components:
                  RoomShell:
                    footprint: [4, 3]
                    height: 2.8
                    {{field}}
            """);
        var e = Assert.Throws<ContentException>(() => t.Host.Scenes.LoadSceneNow("Rooms"));
        Assert.Contains(problem, e.Problem);
        // Both numbers count from 1 and point at the opening brace of the faulty entry. The field
        // starts at column 9 of the seventh line, so the brace after "openings: [" is at column 20
        // and the one after "floorHoles: [" at column 22.
        Assert.Equal((line, column), (e.Line, e.Column));
    }

    [Fact]
    public void A_doorway_out_of_one_room_opens_its_wall_without_a_link()
    {
        using var t = Load("""
            objects:
              - name: Hall
                components:
                  RoomShell: { footprint: [4, 6] }
              - name: Front
                components:
                  Doorway: { between: [Hall], wall: South, width: 1.3, height: 2.3, offset: 0.5 }
            """);
        var doorway = World.FindObjectOfType<Doorway>()!;

        // With a single room in "between" there is no second side to join, so no link is made.
        Assert.Null(doorway.Link);
        // The hall is 6 deep and centred on the origin, which puts its South wall at z = -3; the
        // offset of 0.5 moves the doorway along that wall from its middle.
        Assert.Equal(new Vector3(0.5f, 0, -3), doorway.Transform.Position);
        // The 2 m ray runs from z = -2 to z = -4 and so passes the wall's plane at -3. At height 1
        // it goes through the 2.3 m opening; at 2.5 it must hit what is left of the wall above it.
        Assert.False(Engine.Physics.Raycast(new Vector3(0.5f, 1, -2), -Vector3.UnitZ, out _, 2f));
        Assert.True(Engine.Physics.Raycast(new Vector3(0.5f, 2.5f, -2), -Vector3.UnitZ, out _, 2f));
    }

    [Fact]
    public void Navigation_bakes_an_invisible_collider_as_an_obstacle_and_skips_triggers_and_moving_bodies()
    {
        using var t = Load("""
            objects:
              - name: Level
                components:
                  NavMeshSurface: { agentRadius: 0.3 }
                children:
                  - name: Floor
                    position: [0, -0.1, 0]
                    scale: [12, 0.2, 12]
                    components: { BoxCollider: {} }
                  - name: Blocker
                    position: [-3, 1, 0]
                    components: { BoxCollider: { size: [1, 2, 1] } }
                  - name: Pillar
                    position: [0, 1, -3]
                    components: { CapsuleCollider: { radius: 0.5, height: 2 } }
                  - name: Trigger
                    position: [3, 1, 0]
                    components: { BoxCollider: { size: [1, 2, 1], isTrigger: true } }
                  - name: Crate
                    position: [0, 0.5, 3]
                    components: { BoxCollider: {}, PhysicsBody: {} }
            """);

        // The floor spans -6 to 6 with its top at 0, and this point lies 1 m in from two edges,
        // well clear of the 0.3 agent radius.
        Assert.True(NavMesh.SamplePosition(new Vector3(-5, 0, 5), out _, 0.1f, NavMesh.AllAreas));
        // The box reaches 0.5 m from its middle and the agent radius adds 0.3, so the nearest
        // walkable point is further off than the 0.1 m search. The pillar's radius of 0.5 gives
        // the same margin.
        Assert.False(NavMesh.SamplePosition(new Vector3(-3, 0, 0), out _, 0.1f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, -3), out _, 0.1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 0), out var hit, 0.1f, NavMesh.AllAreas));
        // The hit lies on the floor, not on top of the trigger box at y = 2.
        Assert.Equal(0f, hit.Position.Y, 2);
        // The crate stands right on this point, but its PhysicsBody keeps it out of the bake, so
        // the floor beneath stays walkable.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 3), out _, 0.1f, NavMesh.AllAreas));
    }
}
