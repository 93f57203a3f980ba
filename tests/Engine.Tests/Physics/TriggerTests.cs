/*
 * Checks which enter, stay and exit reports a trigger volume sends, and which touch and parting
 * reports solid contacts send, as bodies move, sleep, change layer or leave the world. A test
 * builds a small scene on a TestHost, attaches Listeners that write reports as text, steps frames
 * and compares the log with the expected lines. Listeners go on before the first frame that can
 * report, or the opening enter would be missing. Tests that look at a later phase clear the log in
 * between, so the lists they compare hold that phase alone.
 */
using System.Numerics;
using static DuskHouse.Engine.Tests.Physics.PhysicsScene;

namespace DuskHouse.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Writes every report its object receives as "owner:kind:other".</summary>
    sealed class Listener : Behaviour, ITriggerReceiver, ICollisionReceiver
    {
        public List<string> Log = new();
        public void OnTriggerEnter(Collider other) => Log.Add($"{Name}:enter:{other.Name}");
        public void OnTriggerStay(Collider other) => Log.Add($"{Name}:stay:{other.Name}");
        public void OnTriggerExit(Collider other) => Log.Add($"{Name}:exit:{other.Name}");
        public void OnCollisionEnter(Collision c) => Log.Add($"{Name}:touch:{c.Collider.Name}");
        public void OnCollisionExit(Collision c) => Log.Add($"{Name}:part:{c.Collider.Name}");
    }

    /// <summary>
    /// Passing one list to several listeners puts their reports in a single sequence, so the order
    /// between objects can be checked; without it the listener keeps a list of its own. It takes
    /// any Component, so an object without a collider can be listened to through its Transform.
    /// </summary>
    static Listener Listen(Component c, List<string>? log = null)
    {
        var l = c.SceneObject.AddComponent<Listener>();
        if (log != null)
            l.Log = log;
        return l;
    }

    /// <summary>Collapses runs of stays so a sequence reads enter, stay, exit.</summary>
    static List<string> Compact(List<string> log)
    {
        var result = new List<string>();
        // An entry is dropped only when it is a stay equal to the entry just before it: enter,
        // stay, stay, exit becomes enter, stay, exit, while a doubled enter or exit is kept and
        // fails the comparison.
        foreach (var e in log)
            if (result.Count == 0 || result[^1] != e || !e.Contains(":stay:"))
                result.Add(e);
        return result;
    }

    /// <summary>
    /// The first three move a body through a resting trigger; the last turns it round and carries
    /// the trigger over a collider that has no body.
    /// </summary>
    public enum Mover { Kinematic, Dynamic, Character, MovingTriggerOverFixedCollider }

    /// <summary>
    /// Bodies far from the action, enough that every trigger searches the world's tree instead of reading its
    /// few candidates: the reports must not depend on which way a trigger looks.
    /// </summary>
    static void Crowd(int count = 80)
    {
        for (int i = 0; i < count; i++)
        {
            // Integer division makes rows of ten: 80 boxes fill x 50 to 59 and z 50 to 57, one
            // unit apart and half a unit wide, so they touch neither one another nor the scene
            // near the origin.
            var box = Box($"Crowd {i}", new Vector3(50 + i % 10, 1, 50 + i / 10), new Vector3(0.5f, 0.5f, 0.5f));
            box.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        }
    }

    [Theory]
    [InlineData(Mover.Kinematic, false)]
    [InlineData(Mover.Dynamic, false)]
    [InlineData(Mover.Character, false)]
    [InlineData(Mover.MovingTriggerOverFixedCollider, false)]
    [InlineData(Mover.Kinematic, true)]
    [InlineData(Mover.Dynamic, true)]
    [InlineData(Mover.Character, true)]
    [InlineData(Mover.MovingTriggerOverFixedCollider, true)]
    public void Both_sides_hear_enter_then_a_stay_each_step_then_exit(Mover kind, bool crowded)
    {
        using var t = new TestHost();
        if (crowded)
            Crowd();
        var log = new List<string>();
        Collider zone;
        Collider mover;
        Action<int> move;
        switch (kind)
        {
            case Mover.Kinematic:
            {
                zone = Box("Zone", new Vector3(0, 1, 3), new Vector3(2, 2, 1), trigger: true);
                var box = Box("Mover", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
                box.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
                mover = box;
                // The zone spans z 2.5 to 3.5 and the box reaches 0.25 to either side, so at 0.1 a
                // frame they overlap from about z 2.25 to 3.75, and 70 frames carry the box well
                // past, to z 7.
                move = _ => box.Transform.Position += new Vector3(0, 0, 0.1f);
                break;
            }
            case Mover.Dynamic:
            {
                zone = Box("Zone", new Vector3(0, 3, 0), new Vector3(2, 1, 2), trigger: true);
                var body = DynamicBox("Mover", new Vector3(0, 6, 0), new Vector3(0.5f, 0.5f, 0.5f));
                mover = body.GetComponent<Collider>()!;
                // Gravity does the moving. There is no floor in this case, so the body falls in at
                // the top of the zone and out at the bottom.
                move = _ => { };
                break;
            }
            case Mover.Character:
            {
                Floor();
                zone = Box("Zone", new Vector3(0, 1, 3), new Vector3(2, 2, 1), trigger: true);
                var character = Character(Vector3.Zero);
                // The log lines are built from object names, so the character has to be renamed to
                // match the expected "Mover" entries.
                character.SceneObject.Name = "Mover";
                mover = character;
                // The small downward part presses the character to the floor while it walks
                // forward through the zone.
                move = _ => character.Move(new Vector3(0, -0.1f, 0.1f));
                break;
            }
            default:
            {
                // The post gets no PhysicsBody; the one on the trigger is what makes this pair
                // report at all, as two fixed colliders stay silent.
                var post = Box("Mover", new Vector3(0, 1, 3), new Vector3(0.4f, 2, 0.4f));
                var carrier = Box("Zone", new Vector3(0, 1, 0), new Vector3(1, 1, 1), trigger: true);
                carrier.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
                zone = carrier;
                mover = post;
                move = _ => carrier.Transform.Position += new Vector3(0, 0, 0.1f);
                break;
            }
        }
        Listen(zone, log);
        Listen(mover, log);
        for (int i = 0; i < 70; i++)
        {
            move(i);
            t.Frames(1);
        }

        // Both listeners write into the same list, where their stays alternate and would not
        // collapse. Splitting by owner first leaves each side's stays next to one another for
        // Compact.
        var zoneSide = Compact(log.Where(e => e.StartsWith("Zone:")).ToList());
        var moverSide = Compact(log.Where(e => e.StartsWith("Mover:")).ToList());
        Assert.Equal(["Zone:enter:Mover", "Zone:stay:Mover", "Zone:exit:Mover"], zoneSide);
        Assert.Equal(["Mover:enter:Zone", "Mover:stay:Zone", "Mover:exit:Zone"], moverSide);
    }

    [Fact]
    public void A_sleeping_body_in_a_fixed_trigger_stays_each_step_until_it_is_moved_out()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Floor();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true);
        Listen(zone, log);
        var crate = DynamicBox("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // These frames let the enter go out before the crate is put to sleep; the log is cleared
        // later, so only reports made during sleep are counted.
        t.Frames(2);
        crate.Sleep();
        t.Frames(2);
        Assert.True(crate.IsSleeping);
        log.Clear();

        t.Frames(10);
        // The uncompacted log is compared here: ten frames must give exactly ten stays, so a step
        // that skips the sleeping body or reports it twice fails.
        Assert.Equal(Enumerable.Repeat("Zone:stay:Crate", 10), log);
        log.Clear();

        // The zone ends at x 1.5, so x 6 is well outside. The body is moved through its transform
        // while asleep, and the next two frames must bring the exit alone, with no late stay.
        crate.Transform.Position = new Vector3(6, 0.25f, 0);
        t.Frames(2);
        Assert.Equal(["Zone:exit:Crate"], log);
    }

    [Fact]
    public void A_trigger_that_meets_one_layer_hears_only_it_and_whoever_moves_onto_it()
    {
        using var t = new TestHost();
        // a perception volume: layer 17 meets only the player's layer 9
        for (int layer = 0; layer < 32; layer++)
            t.Host.Layers.SetCollide(17, layer, layer == 9);
        var log = new List<string>();
        var sensor = Box("Sensor", new Vector3(0, 1, 0), new Vector3(4, 2, 4), layer: 17, trigger: true);
        sensor.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        Listen(sensor, log);
        // The crate sits inside the sensor from the start but on a layer it does not meet, so the
        // empty log below shows that overlap alone is not enough.
        var crate = Box("Crate", new Vector3(1, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        crate.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        Floor();
        // The sensor begins at z -2, so the player starts outside it and has to walk in.
        var player = Character(new Vector3(0, 0, -4));
        player.SceneObject.Layer = 9;
        t.Frames(2);
        Assert.Empty(log);

        Walk(t, player, new Vector3(0, 0, 4), 100);
        Assert.Equal(["Sensor:enter:Player", "Sensor:stay:Player", "Sensor:exit:Player"], Compact(log));
        log.Clear();

        // an object moved onto the met layer while inside is heard from then on, and leaves when moved off it
        crate.SceneObject.Layer = 9;
        t.Frames(3);
        crate.SceneObject.Layer = 0;
        t.Frames(3);
        Assert.Equal(["Sensor:enter:Crate", "Sensor:stay:Crate", "Sensor:exit:Crate"], Compact(log));
    }

    /// <summary>
    /// Ways for a collider to drop out of the world without moving away from the trigger.
    /// </summary>
    public enum Leaving { Deactivated, ColliderDisabled, Destroyed, ParentDeactivated }

    [Theory]
    [InlineData(Leaving.Deactivated)]
    [InlineData(Leaving.ColliderDisabled)]
    [InlineData(Leaving.Destroyed)]
    [InlineData(Leaving.ParentDeactivated)]
    public void A_collider_that_leaves_the_world_owes_the_exit(Leaving how)
    {
        using var t = new TestHost();
        var zoneLog = new List<string>();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true);
        Listen(zone, zoneLog);
        var root = new SceneObject("Root");
        var visitor = Box("Visitor", new Vector3(0, 1, 0), Vector3.One);
        // Under a parent, the visitor can be taken out by switching off the root alone, with its
        // own object and collider left switched on.
        visitor.Transform.SetParent(root.Transform);
        visitor.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        t.Frames(3);
        Assert.Equal("Zone:enter:Visitor", zoneLog[0]);
        zoneLog.Clear();

        switch (how)
        {
            case Leaving.Deactivated: visitor.SceneObject.SetActive(false); break;
            case Leaving.ColliderDisabled: visitor.Enabled = false; break;
            case Leaving.Destroyed: World.Destroy(visitor.SceneObject); break;
            case Leaving.ParentDeactivated: root.SetActive(false); break;
        }
        t.Frames(3);
        // a destroyed object still stays through the frame it was destroyed in
        Assert.Equal(["Zone:exit:Visitor"], zoneLog.Where(e => !e.Contains(":stay:")));
        // The exit must also be the last entry: stays are allowed before it but not after.
        Assert.Equal("Zone:exit:Visitor", zoneLog[^1]);
    }

    [Fact]
    public void Exit_goes_out_once_when_a_receiver_switches_its_own_trigger_off()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true);
        zone.SceneObject.AddComponent<OneShot>().Log = log;
        var visitor = Box("Visitor", new Vector3(0, 1, 0), Vector3.One);
        Listen(visitor, log);
        visitor.SceneObject.AddComponent<PhysicsBody>().IsKinematic = true;
        t.Frames(5);
        // The zone's receiver runs first and disables the collider during that very report. The
        // visitor must still hear its enter and then one exit, with no stay, and the remaining
        // frames add nothing.
        Assert.Equal(["Zone:fired:Visitor", "Visitor:enter:Zone", "Visitor:exit:Zone"], log);
    }

    /// <summary>Fires once and switches its own volume off, as one-shot scare triggers do.</summary>
    sealed class OneShot : Behaviour, ITriggerReceiver
    {
        /// <summary>
        /// Replaced by the test's shared list, so the firing and the visitor's reports can be
        /// compared in order.
        /// </summary>
        public List<string> Log = new();
        public void OnTriggerEnter(Collider other)
        {
            Log.Add($"{Name}:fired:{other.Name}");
            GetComponent<Collider>()!.Enabled = false;
        }
    }

    [Fact]
    public void The_object_carrying_the_body_hears_the_reports_of_its_child_colliders()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true);
        var enemy = new SceneObject("Enemy");
        enemy.AddComponent<PhysicsBody>().IsKinematic = true;
        // The enemy object carries the body but no collider, so whatever it hears must come by way
        // of the hand.
        Listen(enemy.Transform, log);
        var hand = Box("Hand", new Vector3(0, 1, 0), new Vector3(0.2f, 0.2f, 0.2f));
        hand.Transform.SetParent(enemy.Transform);
        Listen(hand, log);
        t.Frames(1);
        // The order is part of the check: the collider's own object hears the report before the
        // object that carries the body.
        Assert.Equal(["Hand:enter:Zone", "Enemy:enter:Zone"], log);
    }

    [Fact]
    public void Fixed_colliders_inside_fixed_triggers_are_never_reported()
    {
        using var t = new TestHost();
        var log = new List<string>();
        // Neither box has a PhysicsBody, so although they overlap from the first frame, neither
        // side may log anything.
        Listen(Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true), log);
        Listen(Box("Pillar", new Vector3(0, 1, 0), Vector3.One), log);
        t.Frames(3);
        Assert.Empty(log);
    }

    /// <summary>
    /// The three rows are: nothing silenced, the two layers kept apart, and the two pairs ignored.
    /// Only the first may report.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_layer_matrix_and_ignored_pairs_silence_triggers_and_contacts(bool ignoreLayers, bool ignorePair, bool reported)
    {
        using var t = new TestHost();
        if (ignoreLayers)
            t.Host.Layers.SetCollide(9, 11, false);
        var log = new List<string>();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true, layer: 11);
        // The ground's top is at y -2 and the ball's half height is 0.25, so a ball that lands
        // rests near -1.75. This is why the height check at the end compares with -2.
        var ground = Box("Ground", new Vector3(0, -2.5f, 0), new Vector3(10, 1, 10), layer: 11);
        Listen(zone, log);
        var ball = DynamicBox("Ball", new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f));
        ball.SceneObject.Layer = 9;
        if (ignorePair)
        {
            // The zone and the ground are separate colliders, so each pair is ignored on its own.
            // The Engine prefix is needed because a bare Physics would name this test namespace.
            Engine.Physics.IgnoreCollision(ball.GetComponent<Collider>(), zone);
            Engine.Physics.IgnoreCollision(ball.GetComponent<Collider>(), ground);
        }
        Listen(ball, log);
        t.Frames(100);
        Assert.Equal(reported, log.Contains("Zone:enter:Ball"));
        Assert.Equal(reported, log.Contains("Ball:touch:Ground"));
        // what the pair does not touch, it falls through
        Assert.Equal(reported, ball.Transform.Position.Y > -2f);
    }

    [Fact]
    public void Solid_contacts_report_a_touch_and_a_parting_to_both_sides()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var floor = Floor();
        Listen(floor, log);
        var crate = DynamicBox("Crate", new Vector3(0, 2, 0), Vector3.One);
        Listen(crate, log);
        t.Frames(80);
        // Sorting leaves open which side hears first, but the list must hold exactly one touch for
        // each, however many frames the crate then rests on the floor.
        Assert.Equal(["Crate:touch:Floor", "Floor:touch:Crate"], log.Order());
        log.Clear();

        // picked up: made kinematic and lifted clear of the floor
        crate.IsKinematic = true;
        crate.Transform.Position = new Vector3(0, 1.5f, 0);
        t.Frames(3);
        Assert.Equal(["Crate:part:Floor", "Floor:part:Crate"], log.Order());
    }

    [Fact]
    public void Ignoring_collisions_with_a_missing_collider_is_harmless()
    {
        using var t = new TestHost();
        var box = Box("Box", Vector3.Zero, Vector3.One);
        Engine.Physics.IgnoreCollision(box, null);
        Engine.Physics.IgnoreCollision(null, null, false);
        // The collider reference outlives its object here, so the next call is made with a
        // destroyed collider rather than a null one.
        World.DestroyImmediate(box.SceneObject);
        Engine.Physics.IgnoreCollision(box, Box("Other", Vector3.One, Vector3.One));
        // Apart from this answer, the test passes by nothing throwing: a pair with a missing side
        // reads as not ignored, even after the call above that asked for it.
        Assert.False(Engine.Physics.GetIgnoreCollision(box, null));
    }
}
