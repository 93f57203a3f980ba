/*
 * Plays the shipped House level with the real scene, physics and input to prove that its geometry
 * holds: ladders can be climbed, walls and closed sides stop the player, and a fall out of the
 * level is undone. HouseWalk loads the level and gives each test two moves, Place to set the
 * player down and Hold to keep a key pressed while frames run. The navigation test needs no player
 * and asks the navigation mesh directly for a path from the hall to each room.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Localization;

namespace DuskHouse.Game.Tests.Level;

/// <summary>The shipped House with the player under control, placed and walked by keys.</summary>
sealed class HouseWalk : IDisposable
{
    readonly TestHost t = TestHost.OnGameContent();
    float elapsed;

    public HouseWalk()
    {
        // Seeded before the scene loads, so that random choices made while loading and playing
        // repeat from run to run.
        t.Host.Random.Reseed(5);
        LocalizationManager.Instance.Load("en");
        t.Host.Scenes.LoadSceneNow("House");
        // control comes 3.5 s after the round starts
        Hold(null, 4.5f);
        Player = World.Find("Player")!;
    }

    public SceneObject Player { get; }
    public Vector3 Position => Player.Transform.Position;
    public IEnumerable<string> Problems => t.Problems;

    /// <summary>
    /// Sets the player down facing yaw degrees, where 0 is north (+z) and 90 is east (+x), and then
    /// idles for 0.3 s so the body settles before a test walks it or reads its position.
    /// </summary>
    public void Place(Vector3 position, float yaw)
    {
        Player.Transform.SetPositionAndRotation(position, MathUtil.Euler(0, yaw, 0));
        Hold(null, 0.3f);
    }

    /// <summary>Holds <paramref name="key"/> (or nothing) for a while, calling <paramref name="each"/> after every frame.</summary>
    public void Hold(string? key, float seconds, Action<Vector3>? each = null)
    {
        // The key goes up one frame before the end, so it is not still down in the next call. For
        // W and 6 seconds the script is "0 key down W" and "5.98 key up W".
        var lines = key == null ? new List<string>() : [$"0 key down {key}", $"{seconds - 0.02f:0.00} key up {key}"];
        var script = InputScript.Parse(lines, "hold");
        for (float s = 0; s < seconds; s += 0.02f)
        {
            elapsed += 0.02f;
            // Script time starts from zero in each call, and input is applied before the frame
            // that is to see it.
            script.Apply(t.Host.Input, s + 0.02f, 0.02f);
            t.Host.StepFrames(1, 0.02f);
            each?.Invoke(Player.Transform.Position);
        }
    }

    public void Dispose() => t.Dispose();
}

public class HouseLevelTests
{
    [Fact]
    public void Walking_face_on_into_the_cellar_ladder_climbs_it_out_through_the_broken_boards()
    {
        using var house = new HouseWalk();
        // in the cellar, west of the ladder, facing it (east)
        house.Place(new Vector3(-3.1f, -5.8f, 2.6f), 90);
        house.Hold("W", 6f);

        // The walk starts at -5.8 in the cellar, so a height near 0 means the player has come out
        // on the ground floor.
        Assert.InRange(house.Position.Y, -0.05f, 0.1f);
        Assert.True(house.Position.X > -2.05f, $"ended at {house.Position}, not on the stairwell floor beside the hole");
        Assert.Empty(house.Problems);
    }

    [Fact]
    public void The_cellar_ladder_is_solid_from_behind()
    {
        using var house = new HouseWalk();
        house.Place(new Vector3(-1.3f, -5.8f, 2.6f), -90);
        house.Hold("W", 1.5f);

        Assert.True(house.Position.X > -2.12f, $"walked through the ladder to {house.Position}");
        // The height must stay at cellar level, so the player has neither climbed the ladder from
        // behind nor dropped through the floor.
        Assert.InRange(house.Position.Y, -5.85f, -5.7f);
    }

    [Fact]
    public void The_attic_ladder_leads_into_the_attic_and_never_through_the_wall_into_the_library()
    {
        using var house = new HouseWalk();
        var worst = Vector3.Zero;
        // in the upper corridor, in front of the ladder under the hatch, facing north
        house.Place(new Vector3(8.6f, 3f, 0.6f), 0);
        house.Hold("W", 5f, p =>
        {
            // Keeps the northernmost point reached below 5.8. Higher up the player is already in
            // the attic, where going further north is allowed.
            if (p.Y < 5.8f && p.Z > worst.Z)
                worst = p;
        });

        Assert.True(worst.Z < 1.85f, $"went through the corridor's north wall to {worst}");
        Assert.InRange(house.Position.Y, 5.95f, 6.1f);
        Assert.Empty(house.Problems);
    }

    [Fact]
    public void The_hall_is_closed_to_the_south_until_the_front_door_hangs_there()
    {
        using var house = new HouseWalk();
        house.Place(new Vector3(0, 0, -4.6f), 180);
        house.Hold("W", 2f);

        Assert.True(house.Position.Z > -5.9f, $"walked out of the hall to {house.Position}");
    }

    [Fact]
    public void A_player_below_the_house_is_put_back_where_it_last_stood_with_a_warning()
    {
        using var house = new HouseWalk();
        house.Place(new Vector3(0, 0, -4.6f), 0);
        // Read after Place has let the player settle, so it is the standing position the rescue
        // should return to.
        var safe = house.Position;

        house.Player.Transform.Position = new Vector3(0, -20, -4.6f);
        house.Hold(null, 0.5f);

        Assert.True(Vector3.Distance(safe, house.Position) < 0.1f, $"at {house.Position}, not back at {safe}");
        // Exactly one warning of this kind may appear. Other problems do not matter to this check.
        Assert.Single(house.Problems, p => p.Contains("left the level's bounds"));
    }
}

public class HouseNavigationTests
{
    [Fact]
    public void The_enemy_can_walk_from_the_hall_to_every_room_but_the_crawl_space_attic_cellar_and_locked_rooms()
    {
        using var t = TestHost.OnGameContent();
        t.Host.Scenes.LoadSceneNow("House");
        t.Host.StepFrames(1, 0.02f);
        var path = new NavPath();
        var hall = World.Find("Hall")!.Transform.Position;
        // the study's locked door and the library's unpowered lock keep the enemy out as well as the player
        var unreachable = new[] { "Storage", "Attic", "Cellar", "Study", "Library" };
        var found = new List<string>();
        foreach (var room in World.FindObjectsOfType<RoomShell>())
        {
            var centre = room.Transform.Position;
            // The middle of these two rooms is no place to stand, so the target is moved to open
            // floor beside it.
            if (room.SceneObject.Name == "Stairwell")
                centre += new Vector3(1.5f, 0, -1);   // beside the stairs and the hole
            if (room.SceneObject.Name == "Landing")
                centre += new Vector3(1.5f, 0, -1.2f);
            NavMesh.CalculatePath(hall, centre, NavMesh.AllAreas, path);
            // A partial path, which ends short of its target, does not count as reached.
            bool reached = path.Status == NavPathStatus.Complete;
            found.Add($"{room.SceneObject.Name}: {(reached ? "reached" : "not reached")}");
            // Passes when exactly one side is true. The Attic passes by not being reached, and an
            // Attic that was reached would fail with the list of rooms tried so far.
            Assert.True(reached != unreachable.Contains(room.SceneObject.Name), string.Join(", ", found));
        }
        // Without the count, a level in which no rooms were found would pass the loop untested.
        Assert.Equal(17, found.Count);
    }
}
