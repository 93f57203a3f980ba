/*
 * Checks how routines started on a behaviour wait, resume and stop. Record supplies most of the
 * routines: it logs a start line, yields the wait under test and logs an end line, so the log
 * shows both whether a routine resumed and in what order. The tests start routines on a Host
 * component, advance a TestHost by frames and then read the log or the returned handle. Frames is
 * called without a step length here and advances 0.02 s a frame.
 */
using System.Collections;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// An empty component, there because StartRoutine and StopRoutine are called on a behaviour
    /// attached to a scene object.
    /// </summary>
    sealed class Host : Behaviour { }

    /// <summary>
    /// Being an iterator, the body runs only as the engine advances it: the start line and the
    /// yield are one step, the end line the next. A null wait makes the routine pause for one
    /// frame.
    /// </summary>
    static IEnumerator Record(List<string> log, string id, RoutineWait wait)
    {
        log.Add(id + ".start");
        yield return wait;
        log.Add(id + ".end");
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0f, false, true)]
    public void Scaled_waits_hold_at_time_scale_zero_and_unscaled_waits_do_not(float timeScale, bool scaledDone, bool unscaledDone)
    {
        using var t = new TestHost();
        var owner = new SceneObject("Owner").AddComponent<Host>();
        var log = new List<string>();
        t.Host.Time.TimeScale = timeScale;
        owner.StartRoutine(Record(log, "scaled", new WaitSeconds(0.5f)));
        owner.StartRoutine(Record(log, "unscaled", new WaitUnscaledSeconds(0.5f)));
        // The 0.5 s waits fall inside these 0.6 s, so a missing end line means the wait's clock
        // stood still, not that the run was too short.
        t.Frames(30); // 0.6 s
        Assert.Equal(scaledDone, log.Contains("scaled.end"));
        Assert.Equal(unscaledDone, log.Contains("unscaled.end"));
    }

    [Fact]
    public void Routines_due_together_resume_in_start_order_and_nested_ones_run_to_their_end()
    {
        using var t = new TestHost();
        var owner = new SceneObject("Owner").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer.start");
            yield return Record(log, "inner", new WaitSeconds(0.1f));
            log.Add("outer.end");
        }
        owner.StartRoutine(Record(log, "a", new WaitSeconds(0.2f)));
        owner.StartRoutine(Record(log, "b", new WaitSeconds(0.2f)));
        owner.StartRoutine(Outer());
        // The inner wait of 0.1 s is over after about 5 frames and the 0.2 s waits after about 10.
        // That is why inner.end and outer.end come before a.end, although Outer was started last.
        t.Frames(20);
        Assert.Equal(["a.start", "b.start", "outer.start", "inner.start", "inner.end", "outer.end", "a.end", "b.end"], log);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_and_a_stopped_handle_stays_stopped()
    {
        using var t = new TestHost();
        var obj = new SceneObject("Owner");
        var owner = obj.AddComponent<Host>();
        var log = new List<string>();
        var first = owner.StartRoutine(Record(log, "a", new WaitSeconds(0.1f)));
        var second = owner.StartRoutine(Record(log, "b", new WaitSeconds(0.1f)));
        owner.StopRoutine(second);
        obj.SetActive(false);
        // Activating the owner again must not revive what deactivation stopped. The 20 frames that
        // follow last 0.4 s, far past the 0.1 s waits.
        obj.SetActive(true);
        t.Frames(20);
        Assert.False(first.IsRunning);
        Assert.DoesNotContain("a.end", log);
        Assert.DoesNotContain("b.end", log);

        var third = owner.StartRoutine(Record(log, "c", null!));
        owner.StopRoutine(second); // a stale handle must not touch the new routine
        t.Frames(2);
        Assert.Contains("c.end", log);
        Assert.False(third.IsRunning);
    }

    [Fact]
    public void A_routine_whose_last_step_deactivates_its_owner_ends_quietly()
    {
        using var t = new TestHost();
        var obj = new SceneObject("Owner");
        var owner = obj.AddComponent<Host>();
        IEnumerator Vanish()
        {
            // This wait puts the deactivation in a later step, which is also the final one, so the
            // routine is stopped and finishes at the same moment.
            yield return null;
            obj.SetActive(false);
        }
        var r = owner.StartRoutine(Vanish());
        t.Frames(2);
        Assert.False(r.IsRunning);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void One_frame_fixed_step_end_of_frame_and_condition_waits_resume_where_they_should()
    {
        using var t = new TestHost();
        var owner = new SceneObject("Owner").AddComponent<Host>();
        bool flag = false;
        var log = new List<string>();
        owner.StartRoutine(Record(log, "frame", null!));
        owner.StartRoutine(Record(log, "fixed", WaitFixedStep.Instance));
        owner.StartRoutine(Record(log, "end", WaitEndOfFrame.Instance));
        owner.StartRoutine(Record(log, "until", new WaitUntil(() => flag)));
        // RunFrame covers the fixed step and the frame but not the end of the frame. EndFrame is
        // called separately below, so the test can look at the log between the two.
        t.Host.RunFrame(0.02f);
        Assert.Contains("fixed.end", log);
        Assert.Contains("frame.end", log); // a one-frame wait started before the frame resumes in it
        Assert.DoesNotContain("end.end", log);
        t.Host.EndFrame();
        Assert.Contains("end.end", log);
        t.Frames(3);
        Assert.DoesNotContain("until.end", log);
        flag = true;
        t.Frames(1);
        Assert.Contains("until.end", log);
    }
}
