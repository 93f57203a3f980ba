/*
 * Pins down the order in which a behaviour's hooks run, from creation to destruction. Recorder
 * writes its id and the hook name to a static log, which a test replaces before adding a component
 * and then compares with the expected sequence. The static log works because xUnit runs the tests
 * of one class one after another.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public static List<string> Log = new();
        public string Id = "";
        protected internal override void OnCreate() => Log.Add($"{Id}.create");
        protected internal override void OnEnable() => Log.Add($"{Id}.enable");
        protected internal override void OnBeforeFirstFrame() => Log.Add($"{Id}.first");
        protected internal override void OnFrame() => Log.Add($"{Id}.frame");
        protected internal override void OnFixedStep() => Log.Add($"{Id}.fixed");
        protected internal override void OnLateFrame() => Log.Add($"{Id}.late");
        protected internal override void OnDisable() => Log.Add($"{Id}.disable");
        protected internal override void OnDestroy() => Log.Add($"{Id}.destroy");
    }

    [Fact]
    public void Hooks_run_in_lifecycle_order()
    {
        using var t = new TestHost();
        var log = Recorder.Log = new List<string>();
        var obj = new SceneObject("A");
        obj.AddComponent<Recorder>().Id = "a";
        // creation and enable ran at once with an empty id; the rest see "a"
        log.Clear();
        // A frame of 0.02 s is as long as one fixed step, so exactly one "fixed" entry appears,
        // ahead of "frame".
        t.Frames(1, 0.02f);
        Assert.Equal(["a.first", "a.fixed", "a.frame", "a.late"], log);

        log.Clear();
        // Destroy only marks the object. It still lives through the whole next frame, and disable
        // and destroy follow after its late hook.
        World.Destroy(obj);
        Assert.Empty(log);
        t.Frames(1, 0.02f);
        Assert.Equal(["a.fixed", "a.frame", "a.late", "a.disable", "a.destroy"], log);
    }

    [Fact]
    public void Inactive_objects_defer_creation_and_first_frame_until_activated()
    {
        using var t = new TestHost();
        var log = Recorder.Log = new List<string>();
        var parent = new SceneObject("P");
        parent.SetActive(false);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        // Set while the parent is inactive, so even OnCreate sees the id, unlike in the test
        // above.
        r.Id = "c";
        t.Frames(2);
        Assert.Empty(log);
        Assert.Null(parent.GetComponentInChildren<Recorder>());
        Assert.Same(r, parent.GetComponentInChildren<Recorder>(includeInactive: true));

        // Activation runs the held-back create and enable at once, inside SetActive; the
        // first-frame hook still waits for the next frame.
        parent.SetActive(true);
        Assert.Equal(["c.create", "c.enable"], log);
        t.Frames(1);
        Assert.Equal(["c.create", "c.enable", "c.first", "c.fixed", "c.frame", "c.late"], log);

        log.Clear();
        r.Enabled = false;
        t.Frames(1);
        Assert.Equal(["c.disable"], log);
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulator()
    {
        using var t = new TestHost();
        var log = Recorder.Log = new List<string>();
        new SceneObject("A").AddComponent<Recorder>().Id = "a";
        log.Clear();
        t.Frames(10, 0.005f); // 0.05 s of frames: two whole fixed steps of 0.02
        Assert.Equal(2, log.Count(l => l == "a.fixed"));
        Assert.Equal(10, log.Count(l => l == "a.frame"));
        // With time scaled to zero the accumulator gets nothing. The 0.01 s left over from before
        // (0.05 less two steps of 0.02) is too short for another step.
        t.Host.Time.TimeScale = 0;
        log.Clear();
        t.Frames(10, 0.02f);
        Assert.Equal(0, log.Count(l => l == "a.fixed"));
    }
}
