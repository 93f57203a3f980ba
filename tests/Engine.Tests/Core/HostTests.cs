/*
 * Checks how the host keeps its list of systems, runs them frame by frame and deals with hooks
 * that throw. The tests open a TestHost, add systems or behaviours to it, step it with Frames or
 * Until, then compare logs and counters. Small nested systems and behaviours do the recording:
 * some append to a list the test owns, others count their own calls. Errors a test provokes on
 * purpose have to be declared through ExpectError, because an undeclared one makes the log watch
 * throw when it is disposed. The class shares an xUnit collection with the other allocation tests,
 * so they do not run in parallel with each other.
 */
using System.Numerics;
using DuskHouse.Engine;
using DuskHouse.Tests;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Engine.Tests.Core;

/// <summary>The host's system list, its one frame driver and its failure policy.</summary>
[Collection(AllocationCollection.Name)]
public class HostTests
{
    sealed class Recording(string id, List<string> log) : IEngineSystem
    {
        public void BeginFrame() => log.Add(id);
    }

    /// <summary>
    /// First and Second are separate types because the host refuses a second system of a type it
    /// already holds, so one shared class could not be registered twice.
    /// </summary>
    sealed class First(List<string> log) : IEngineSystem { public void BeginFrame() => log.Add("first"); }
    sealed class Second(List<string> log) : IEngineSystem { public void BeginFrame() => log.Add("second"); }

    [Fact]
    public void Systems_run_by_slot_then_by_registration_and_a_second_instance_is_refused()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.Host.AddSystem(new Second(log), SystemOrder.Game);
        t.Host.AddSystem(new Recording("before physics", log), SystemOrder.Input);
        // First is registered after Second in the same slot, so the expected "second", "first"
        // shows that registration order breaks the tie. The Input system comes ahead of both
        // although it was added between them.
        t.Host.AddSystem(new First(log), SystemOrder.Game);
        t.Frames(1);
        Assert.Equal(["before physics", "second", "first"], log);

        var types = t.Host.Systems.Select(s => s.GetType()).ToList();
        Assert.True(types.IndexOf(typeof(NavigationSystem)) < types.IndexOf(typeof(Second)));
        Assert.True(types.IndexOf(typeof(First)) < types.IndexOf(typeof(RenderWorld)));

        // The host already holds a PhysicsWorld of its own, so this add throws, and the message
        // names the refused type.
        var twice = Assert.Throws<InvalidOperationException>(() => t.Host.AddSystem(new PhysicsWorld(), SystemOrder.Physics));
        Assert.Contains("PhysicsWorld", twice.Message);
    }

    [Fact]
    public void Asking_for_a_system_never_creates_one()
    {
        using var t = new TestHost();
        // The count is taken before the raycast and the animation component, both of which could
        // tempt the engine to add a system on demand; it must be the same at the end.
        int count = t.Host.Systems.Count;
        DuskHouse.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f);
        new SceneObject("Animated").AddComponent<AnimationController>();
        // FindSystem answers null for a missing system, while GetSystem throws and names the type.
        Assert.Null(t.Host.FindSystem<Recording>());
        var missing = Assert.Throws<InvalidOperationException>(() => t.Host.GetSystem<Recording>());
        Assert.Contains("Recording", missing.Message);
        Assert.Equal(count, t.Host.Systems.Count);
    }

    [Fact]
    public void A_new_preference_store_takes_the_place_of_the_old_one_which_saves_first()
    {
        using var t = new TestHost();
        var folder = Path.Combine(t.ContentDirectory, "prefs");
        var first = new PreferenceStore(Path.Combine(folder, "first.json"));
        var second = new PreferenceStore(Path.Combine(folder, "second.json"));
        t.Host.Preferences = first;
        int count = t.Host.Systems.Count;
        first.SetInt("Attempts", 3);
        // Replacing the store writes the old one out. "Attempts" was only set in memory, yet a
        // fresh store opened on first.json below reads 3. The system count stays equal because one
        // store leaves as the other enters, at the end of the list.
        t.Host.Preferences = second;
        Assert.Same(second, t.Host.GetSystem<PreferenceStore>());
        Assert.Equal(count, t.Host.Systems.Count);
        Assert.Same(second, t.Host.Systems[^1]);
        Assert.Equal(3, new PreferenceStore(Path.Combine(folder, "first.json")).GetInt("Attempts"));
    }

    sealed class Thrower : Behaviour
    {
        public string Hook = "";
        public int Calls;
        public int Disables;
        /// <summary>
        /// Throws only in the hook whose name equals Hook. Hook is empty while AddComponent runs,
        /// so nothing throws before the test picks one. Calls goes up before the throw, so the
        /// failing call is counted too.
        /// </summary>
        void Maybe(string hook)
        {
            if (hook != Hook)
                return;
            Calls++;
            throw new InvalidOperationException("broken on purpose");
        }
        protected internal override void OnBeforeFirstFrame() => Maybe("OnBeforeFirstFrame");
        protected internal override void OnFrame() => Maybe("OnFrame");
        protected internal override void OnFixedStep() => Maybe("OnFixedStep");
        protected internal override void OnLateFrame() => Maybe("OnLateFrame");
        protected internal override void OnEndOfFrame() => Maybe("OnEndOfFrame");
        protected internal override void OnOverlay(IPainter2D painter) => Maybe("OnOverlay");
        protected internal override void OnDisable() => Disables++;
    }

    sealed class Counter : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Theory]
    [InlineData("OnBeforeFirstFrame")]
    [InlineData("OnFrame")]
    [InlineData("OnFixedStep")]
    [InlineData("OnLateFrame")]
    [InlineData("OnEndOfFrame")]
    [InlineData("OnOverlay")]
    public void A_hook_that_throws_is_logged_with_its_path_and_disables_only_its_behaviour(string hook)
    {
        using var t = new TestHost();
        t.ExpectError("'Room/Broken' failed");
        var room = new SceneObject("Room");
        var broken = new SceneObject("Broken");
        broken.Transform.SetParent(room.Transform);
        var thrower = broken.AddComponent<Thrower>();
        thrower.Hook = hook;
        var neighbour = broken.AddComponent<Counter>();

        // Four frames give a broken hook the chance to run again. Calls staying at 1 proves the
        // behaviour was switched off after the first failure, with one OnDisable, while Counter on
        // the same object still sees all 4 frames.
        t.Frames(4);

        Assert.Equal(1, thrower.Calls);
        Assert.False(thrower.Enabled);
        Assert.Equal(1, thrower.Disables);
        Assert.Equal(4, neighbour.Frames);
        // Assert.Single also proves the failure was logged once, not once per frame.
        var error = Assert.Single(t.Logged, l => l.Level == LogLevel.Error).Text;
        Assert.Contains(hook, error);
        Assert.Contains("broken on purpose", error);
    }

    sealed class BadEnable : Behaviour
    {
        public int Disables;
        protected internal override void OnEnable() => throw new InvalidOperationException("no enable");
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void A_behaviour_that_fails_to_enable_stays_off_without_a_disable_call()
    {
        using var t = new TestHost();
        t.ExpectError("BadEnable.OnEnable of 'Lamp' failed");
        var lamp = new SceneObject("Lamp");
        // OnEnable throws inside the host's handling, so AddComponent still returns the behaviour.
        // It was never enabled, so OnDisable has nothing to undo and Disables stays 0.
        var bad = lamp.AddComponent<BadEnable>();
        var counter = lamp.AddComponent<Counter>();
        t.Frames(2);
        Assert.False(bad.Enabled);
        Assert.Equal(0, bad.Disables);
        Assert.Equal(2, counter.Frames);
    }

    [Fact]
    public void A_test_host_fails_on_an_error_nobody_declared()
    {
        var watch = new LogWatch();
        EngineLog.Error("expected trouble");
        EngineLog.Error("surprise");
        // Declared after both errors were logged and still honoured, since the log is judged only
        // in Dispose.
        watch.ExpectError("expected trouble");
        var e = Assert.Throws<UnexpectedLogErrorException>(watch.Dispose);
        Assert.Contains("surprise", e.Message);
        Assert.DoesNotContain("expected trouble", e.Message);
    }

    [Fact]
    public void Stepping_until_a_condition_counts_frames_and_names_what_never_came()
    {
        using var t = new TestHost();
        // Until returns the number of frames it stepped. These 5 and the 30 of the call that gives
        // up below add up to the final FrameCount of 35.
        Assert.Equal(5, t.Until(() => t.Host.Time.FrameCount == 5, "five frames"));
        var e = Assert.Throws<StepLimitException>(() => t.Until(() => false, "the door opens", maxFrames: 30));
        Assert.Contains("the door opens", e.Message);
        Assert.Contains("30 frames", e.Message);
        Assert.Equal(35, t.Host.Time.FrameCount);
    }

    [Fact]
    public void Debug_lines_last_one_frame_in_a_headless_host_and_cost_no_allocation()
    {
        using var t = new TestHost();
        new SceneObject("Box").AddComponent<BoxCollider>();
        new SceneObject("Ball").AddComponent<SphereCollider>();
        new SceneObject("Pill").AddComponent<CapsuleCollider>();
        var draw = t.Host.GetSystem<DebugDraw>();
        draw.ShowPhysics = true;
        t.Frames(1);
        // Line count of a single frame. If lines were kept between frames, the 50 further frames
        // would pile up to 51 times this number.
        int perFrame = draw.Lines.Count;
        Assert.True(perFrame > 0);
        t.Frames(50);
        Assert.Equal(perFrame, draw.Lines.Count);

        Assert.Equal(0, SteadyAllocation.Bytes(() => t.Frames(10)));
    }
}
