/*
 * Checks which object the player's InteractiveObjectSensor picks as its ActiveInteraction and when
 * it lets go of it. Each test builds a WorldLevel from short YAML entries, runs game time so that
 * the sensor scans, then compares ActiveInteraction with what geometry alone should allow. The
 * recorded Enter and Leave messages show that a change of choice is also announced. The positions
 * in the entries are worked out against the eye point, so moving one object can change what hides
 * what.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Game.Tests.WorldObjects;

/// <summary>The player stands at the origin, eyes at 1.6 m, looking along +Z.</summary>
[Collection(AllocationCollection.Name)]
public class InteractionSensorTests
{
    /// <summary>
    /// The box is 0.1 m deep around z = 1.5, so its front face is 1.45 m from the eye, behind the
    /// keys that the tests put at 1.2 m.
    /// </summary>
    const string Panel = "- { name: Panel, layer: Interact, position: [0, 1.6, 1.5], components: { BoxCollider: { size: [1, 1, 0.1] }, InteractiveObject: {} } }";

    /// <summary>
    /// The name also serves as the itemID. The box is a 5 cm cube, so at x = 0.12 it spans 0.095 to
    /// 0.145 and the straight view line misses it.
    /// </summary>
    static string Key(string name, float x, float z) =>
        $"- {{ name: {name}, layer: Interact, position: [{x}, 1.6, {z}], components: {{ PhysicsBody: {{ isKinematic: true }}, BoxCollider: {{ size: 0.05 }}, CollectableInteractiveObject: {{ itemID: {name} }} }} }}";

    static string Chosen(WorldLevel w) => w.Sensor.ActiveInteraction?.Name ?? "nothing";

    [Theory]
    // under the crosshair, an item wins over the panel behind it
    [InlineData("Key", 0f, "", "Key")]
    // next to the view line and in plain sight, an item wins over the panel under the crosshair
    [InlineData("Key", 0.12f, "", "Key")]
    // next to the line but hidden behind another object, the panel under the crosshair stays the choice
    [InlineData("Key", 0.12f, "- { name: Vase, layer: Interact, position: [0.065, 1.6, 0.7], components: { BoxCollider: { size: [0.04, 0.4, 0.04] }, InteractiveObject: {} } }", "Panel")]
    // a wall between the eye and everything hides it all
    [InlineData("Key", 0f, "- { name: Wall, position: [0, 1.6, 0.6], components: { BoxCollider: { size: [3, 3, 0.1] } } }", "nothing")]
    public void The_sensor_prefers_items_it_can_see_then_what_the_crosshair_rests_on(string key, float x, string extra, string expected)
    {
        using var w = new WorldLevel(Panel + "\n" + Key(key, x, 1.2f) + "\n" + extra);
        w.Seconds(0.2f);
        Assert.Equal(expected, Chosen(w));
        // Exactly one Enter shows that later scans keeping the same choice don't announce it
        // again.
        if (expected != "nothing")
            Assert.Equal(1, w.Count(MessageID.InteractiveObject.Enter, w.Sensor.ActiveInteraction));
    }

    [Fact]
    public void Turning_away_loses_the_object_at_the_next_scan()
    {
        using var w = new WorldLevel(Panel);
        w.Seconds(0.2f);
        var panel = w.Get<InteractiveObject>("Panel");
        Assert.Same(panel, w.Sensor.ActiveInteraction);
        // Seen from the origin, the panel's edges lie about 19 degrees to either side, so a turn
        // of 60 degrees takes it well off the crosshair.
        w.PlaceAt(Vector3.Zero, yaw: 60f);
        w.Seconds(0.2f);
        Assert.Null(w.Sensor.ActiveInteraction);
        Assert.Equal(1, w.Count(MessageID.InteractiveObject.Leave, panel));
    }

    [Fact]
    public void A_taken_item_is_let_go_at_the_next_scan_and_the_panel_behind_it_comes_next()
    {
        using var w = new WorldLevel(Panel + "\n" + Key("Key", 0f, 1.2f));
        w.Seconds(0.2f);
        var key = w.Get<CollectableInteractiveObject>("Key");
        Assert.Same(key, w.Sensor.ActiveInteraction);
        key.Interact(w.Player);
        w.Seconds(0.2f);
        Assert.Equal(1, w.Count(MessageID.InteractiveObject.Leave, key));
        // Letting go and choosing anew get separate waits: the first must bring the Leave, and the
        // panel is only required after the second.
        w.Seconds(0.2f);
        Assert.Equal("Panel", Chosen(w));
    }

    [Fact]
    public void Objects_behind_the_player_beyond_reach_or_finished_are_never_chosen()
    {
        using var w = new WorldLevel("""
            - { name: Behind, layer: Interact, position: [0, 1.6, -1], components: { BoxCollider: { size: 0.5 }, InteractiveObject: {} } }
            - { name: Far, layer: Interact, position: [0, 1.6, 3.4], components: { BoxCollider: { size: 0.5 }, InteractiveObject: {} } }
            """);
        w.Seconds(0.5f);
        Assert.Equal("nothing", Chosen(w));
        // The half turn brings Behind into view, so that only its finished state is left to rule
        // it out.
        w.PlaceAt(Vector3.Zero, yaw: 180f);
        var behind = w.Get<InteractiveObject>("Behind");
        behind.IsFinished = true;
        w.Seconds(0.5f);
        Assert.Equal("nothing", Chosen(w));
        // Without a sender the count covers all objects over the whole test.
        Assert.Equal(0, w.Count(MessageID.InteractiveObject.Enter));
    }

    [Fact]
    public void Outside_the_tutorial_no_pickup_zone_is_announced()
    {
        using var w = new WorldLevel(Key("Key", 0f, 0.8f));
        var zone = 0;
        // WorldLevel doesn't record PickupZoneEnter, so the test has to count it with its own
        // subscription.
        Messages.Subscribe(MessageID.InteractiveObject.PickupZoneEnter, this, (s, p) => zone++);
        w.Seconds(0.5f);
        Assert.Equal(0, zone);
        Assert.False(w.Sensor.IsInPickupZone);
    }

    [Fact]
    public void Scanning_a_room_of_objects_allocates_nothing_once_warm()
    {
        // The integer division i / 4 gives three rows, at z = 1, 1.4 and 1.8, with four keys each
        // from x = -0.45 to 0.45.
        var objects = string.Join("\n", Enumerable.Range(0, 12).Select(i => Key("Key" + i, (i % 4 - 1.5f) * 0.3f, 1f + i / 4 * 0.4f)));
        using var w = new WorldLevel(Panel + "\n" + objects);
        w.Seconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
        {
            w.Sensor.Scan();
            // The yaw cycles through -16, -8, 0, 8 and 16 degrees, so the choice keeps changing
            // while allocations are measured.
            w.PlaceAt(Vector3.Zero, yaw: (i % 5 - 2) * 8f);
            w.Frames(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
