/*
 * Exercises AnimationController with small controllers written as YAML. The fixture turns the text
 * into an asset, puts it on a character and steps the host frame by frame; the expected times
 * count 0.02 s per frame. The first frame only enters the starting state, so timed tests run it
 * before they count. State behaviours declared here are named in the YAML and created by the
 * controller, while Writer and Mover are added to the scene object as components.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// The "{0}" is filled with Replace, since string.Format would trip over the YAML braces. The
    /// quotes around it matter for "!Dead", which bare YAML would read as a tag. With duration 0
    /// the target becomes the current state at once, with no fade in between.
    /// </summary>
    const string TwoStates = """
        parameters:
          Speed: Float
          State: Int
          Dead: Bool
          Hit: Trigger
        layers:
          - name: Base
            states:
              Idle: Idle
              Target: Walk
            transitions:
              - { from: Idle, to: Target, when: "{0}", duration: 0 }
        """;

    /// <summary>
    /// The last two numbers of each case are a value for which the condition fails and one for
    /// which it holds. For "!Dead" they run from 1 to 0, because the condition holds when the flag
    /// is off.
    /// </summary>
    [Theory]
    [InlineData("Speed > 0.5", "Speed", 0.4f, 0.6f)]
    [InlineData("Speed < 0.5", "Speed", 0.6f, 0.4f)]
    [InlineData("State == 4", "State", 3f, 4f)]
    [InlineData("State != 0", "State", 0f, 2f)]
    [InlineData("Dead", "Dead", 0f, 1f)]
    [InlineData("!Dead", "Dead", 1f, 0f)]
    [InlineData("Hit", "Hit", 0f, 1f)]
    public void Transition_fires_only_when_its_condition_holds(string condition, string parameter, float before, float after)
    {
        using var f = new AnimationFixture();
        var c = f.Character(f.Controller(TwoStates.Replace("{0}", condition)));
        Set(c, parameter, before);
        // Several frames with the failing value show that the transition stays put, not merely
        // that it is slow to fire.
        f.Frames(3);
        Assert.Equal("Idle", c.GetCurrentStateInfo(0).Name);

        Set(c, parameter, after);
        f.Frames(1);
        Assert.Equal("Target", c.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// Turns the number of a test case into the call that fits the parameter's type. Above 0 means
    /// true or a set trigger, anything else false or a reset one, and State is cut to a whole
    /// number.
    /// </summary>
    static void Set(AnimationController c, string parameter, float value)
    {
        switch (parameter)
        {
            case "Speed": c.SetFloat(parameter, value); break;
            case "State": c.SetInteger(parameter, (int)value); break;
            case "Hit": if (value > 0) c.SetTrigger(parameter); else c.ResetTrigger(parameter); break;
            default: c.SetBool(parameter, value > 0); break;
        }
    }

    [Theory]
    [InlineData("Hit", false, 0.5f, 0.3f)]   // a 0.6 s one-off leaves half way through
    [InlineData("Idle", true, 0.5f, 1.6f)]   // a 3.2 s loop leaves when its first loop passes half way
    public void Exit_time_transition_waits_for_the_source_state_to_reach_it(string motion, bool loop, float exitTime, float expectedSeconds)
    {
        using var f = new AnimationFixture();
        // With two dollar signs only doubled braces are filled in, so the single braces remain as
        // YAML.
        var c = f.Character(f.Controller($$"""
            layers:
              - states:
                  A: { motion: {{motion}}, loop: {{(loop ? "true" : "false")}} }
                  B: Walk
                transitions:
                  - { from: A, to: B, exitTime: {{exitTime}}, duration: 0 }
            """));
        f.Frames(1); // enters A
        // 0.3 s is 15 frames and 1.6 s is 80. Rounding is needed because the float division may
        // land just under the whole number, and a plain cast would then lose a frame.
        int frames = (int)MathF.Round(expectedSeconds / 0.02f);
        // For 15 frames this checks A after 14 and B after 16, which leaves one frame of slack on
        // either side for rounding in the summed time.
        f.Frames(frames - 1);
        Assert.Equal("A", c.GetCurrentStateInfo(0).Name);
        f.Frames(2);
        Assert.Equal("B", c.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// Counts entries into its state, so a test can tell one long stay from repeated restarts.
    /// </summary>
    sealed class Counter : StateBehaviour
    {
        public int Enters;
        public override void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layerIndex) => Enters++;
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_it_fires()
    {
        using var f = new AnimationFixture();
        var c = f.Character(f.Controller("""
            parameters: { Hit: Trigger }
            layers:
              - states:
                  Idle: Idle
                  Hit: { motion: Hit, behaviours: [Counter] }
                transitions:
                  - { from: Any, to: Hit, when: Hit, duration: 0.05 }
                  - { from: Hit, to: Idle, exitTime: 0.9, duration: 0.1 }
            """));
        f.Frames(2);
        c.SetTrigger("Hit");
        f.Frames(1);
        // One frame into a 0.05 s fade, Hit is still the next state and not yet the current one.
        // The trigger must already read false, so it is used up when the transition starts, not
        // when the fade ends.
        Assert.Equal("Hit", c.GetNextStateInfo(0).Name);
        Assert.False(c.GetBool("Hit"));

        // 100 frames are 2 s, enough for the 0.6 s hit to reach its exit at 0.54 s and fade for
        // 0.1 s. A trigger left set would have entered Hit again and raised the count above 1.
        f.Frames(100);
        Assert.Equal("Idle", c.GetCurrentStateInfo(0).Name);
        Assert.Equal(1, c.GetBehaviour<Counter>()!.Enters);
    }

    sealed class Recorder : StateBehaviour
    {
        /// <summary>
        /// Static, because the controller creates the recorders itself and the calls of both states
        /// must land in one list to show their order.
        /// </summary>
        public static List<string> Log = new();
        public string Id = "";
        public override void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layerIndex) => Add("enter", state);
        public override void OnStateUpdate(AnimationController controller, AnimationStateInfo state, int layerIndex) => Add("update", state);
        public override void OnStateExit(AnimationController controller, AnimationStateInfo state, int layerIndex) => Add("exit", state);

        /// <summary>
        /// An entry equal to the last one is dropped, so a long run of updates shrinks to one line.
        /// Updates that alternate between two states are all kept, and the fade check needs them.
        /// </summary>
        void Add(string what, AnimationStateInfo state)
        {
            var entry = $"{state.Name}.{what}";
            if (Log.Count == 0 || Log[^1] != entry)
                Log.Add(entry);
        }
    }

    [Fact]
    public void A_cross_fade_enters_the_new_state_before_leaving_the_old()
    {
        using var f = new AnimationFixture();
        // A fresh list must be in place before the character runs, since the static one would
        // still hold entries from an earlier use.
        Recorder.Log = new List<string>();
        var c = f.Character(f.Controller("""
            parameters: { Go: Bool }
            layers:
              - states:
                  A: { motion: Idle, behaviours: [Recorder] }
                  B: { motion: Walk, behaviours: [Recorder] }
                transitions:
                  - { from: A, to: B, when: Go, duration: 0.1 }
            """));
        f.Frames(2);
        c.SetBool("Go", true);
        // 10 frames are 0.2 s, twice the length of the fade, so the exit of A is in the log as
        // well.
        f.Frames(10);
        var log = Recorder.Log;
        int bEnter = log.IndexOf("B.enter"), aExit = log.IndexOf("A.exit");
        Assert.Equal(["A.enter", "A.update"], log.Take(2));
        // IndexOf gives -1 for a missing entry, so this also fails when B was never entered or A
        // never left. The whole log is shown on failure.
        Assert.True(bEnter > 0 && aExit > bEnter, string.Join(", ", log));
        // during the fade both states update; after it only the new one
        Assert.Contains("A.update", log.Skip(bEnter));
        // The slice runs from the entry of B up to just before the exit of A, which is the fade
        // itself.
        Assert.Contains("B.update", log.Skip(bEnter).Take(aExit - bEnter));
        Assert.DoesNotContain(log.Skip(aExit + 1), e => e.StartsWith("A.", StringComparison.Ordinal));
        Assert.Equal("B", c.GetCurrentStateInfo(0).Name);
        Assert.False(c.IsInTransition(0));
    }

    [Fact]
    public void Play_shows_the_state_at_the_given_normalized_time_then_runs_on()
    {
        using var f = new AnimationFixture();
        // Linear keys make the angle easy to predict: from 0 to -100 degrees over 2 s, half way is
        // -50.
        f.Clip("Raise", """
            curves:
              - { path: Hips/Spine/Chest/RightShoulder/RightUpperArm, property: rotation, interpolation: Linear, keys: { 0: [0, 0, 0], 2: [-100, 0, 0] } }
            """);
        var c = f.Character(f.Controller("""
            layers:
              - states:
                  Idle: Idle
                  Raise: { motion: Animation/Clips/Raise, loop: false }
            """));
        var arm = c.GetBoneTransform(HumanBone.RightUpperArm)!;
        f.Frames(2);
        c.Play("Raise", 0, 0.5f);
        f.Frames(1);
        var info = c.GetCurrentStateInfo(0);
        Assert.Equal("Raise", info.Name);
        // The frame after Play shows exactly the requested time; that frame's 0.02 s is not added,
        // or the value would be 0.51.
        Assert.Equal(0.5f, info.NormalizedTime, 4);
        Assert.Equal(2f, info.Length, 4);
        // Euler angles may come back as 310 instead of -50, so they are wrapped before comparing.
        Assert.Equal(-50f, MathUtil.WrapAngle(arm.LocalEulerAngles.X), 1);

        f.Frames(10); // 0.2 s more of a 2 s clip
        // 0.2 s of a 2 s clip is 0.1 in normalized time, on top of the 0.5 it started from.
        Assert.Equal(0.6f, c.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Layer_weight_blends_the_layer_over_the_base()
    {
        using var f = new AnimationFixture();
        // A single key holds the arm still, so the blended angle depends on the layer weight
        // alone: weight 0.5 between 0 and -90 gives -45.
        f.Clip("ArmUp", "curves: [ { path: Hips/Spine/Chest/RightShoulder/RightUpperArm, property: rotation, keys: { 0: [-90, 0, 0] } } ]");
        f.Clip("ArmDown", "curves: [ { path: Hips/Spine/Chest/RightShoulder/RightUpperArm, property: rotation, keys: { 0: [0, 0, 0] } } ]");
        var c = f.Character(f.Controller("""
            layers:
              - name: Base
                states: { Down: Animation/Clips/ArmDown }
              - name: Arms
                weight: 0
                states: { Up: Animation/Clips/ArmUp }
            """));
        var arm = c.GetBoneTransform(HumanBone.RightUpperArm)!;
        int arms = c.GetLayerIndex("Arms");
        foreach (var (weight, angle) in new[] { (0f, 0f), (0.5f, -45f), (1f, -90f) })
        {
            c.SetLayerWeight(arms, weight);
            // The pose is worked out during a frame, so the new weight shows on the bone only
            // after one has run.
            f.Frames(1);
            Assert.Equal(weight, c.GetLayerWeight(arms));
            Assert.Equal(angle, MathUtil.WrapAngle(arm.LocalEulerAngles.X), 1);
        }
    }

    /// <summary>
    /// Sets the flag from the frame hook, which has to run before the animation pass of the same
    /// frame.
    /// </summary>
    sealed class Writer : Behaviour
    {
        public AnimationController? Target;
        protected internal override void OnFrame() => Target!.SetBool("Dead", true);
    }

    [Fact]
    public void Parameters_written_in_a_frame_hook_take_effect_in_that_frame()
    {
        using var f = new AnimationFixture();
        var c = f.Character(f.Controller("""
            parameters: { Dead: Bool }
            layers:
              - states: { Idle: Idle, Dead: Dead }
                transitions: [ { from: Any, to: Dead, when: Dead, duration: 0 } ]
            """));
        // Idle is entered before the writer exists, so the single frame that follows must both
        // write the flag and act on it. If the write were seen a frame late, the state would still
        // be Idle.
        f.Frames(1);
        c.SceneObject.AddComponent<Writer>().Target = c;
        f.Frames(1); // first frame of the writer: its first-frame hook, then its frame hook, then the pass
        Assert.Equal("Dead", c.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Unknown_parameters_read_as_neutral_defaults_and_writes_are_ignored()
    {
        using var f = new AnimationFixture();
        var c = f.Character(f.Controller("parameters: { Speed: { type: Float, default: 1.5 } }\nlayers: [ { states: { Idle: Idle } } ]"));
        c.SetFloat("Nope", 3);
        c.SetBool("Nope", true);
        // Speed is declared as a Float, so its default of 1.5 must survive this call.
        c.SetTrigger("Speed"); // not a trigger: ignored
        Assert.False(c.HasParameter("Nope"));
        Assert.Equal(0f, c.GetFloat("Nope"));
        Assert.Equal(0, c.GetInteger("Nope"));
        Assert.False(c.GetBool("Nope"));
        Assert.Equal(1.5f, c.GetFloat("Speed"));
        // A controller without an asset has no parameters, so Speed reads 0 here and not 1.5. The
        // frames run afterwards would fail the test if updating threw.
        var empty = new SceneObject("NoAsset").AddComponent<AnimationController>();
        Assert.Equal(0f, empty.GetFloat("Speed"));
        f.Frames(2);
    }

    [Fact]
    public void Speed_parameter_and_controller_speed_scale_state_time()
    {
        using var f = new AnimationFixture();
        var c = f.Character(f.Controller("""
            parameters: { Speed: { type: Float, default: 1 } }
            layers: [ { states: { Walk: { motion: Walk, speed: 0.5, speedParameter: Speed } } } ]
            """));
        f.Frames(1);
        c.SetFloat("Speed", 4f);
        c.Speed = 0.5f;
        f.Frames(11); // 0.22 s x 0.5 x 4 x 0.5 = 0.22 s of a 1.1 s cycle
        Assert.Equal(0.2f, c.GetCurrentStateInfo(0).NormalizedTime, 3);

        // Disabling freezes the state's time: ten more frames leave it at 0.2, where running on
        // would have moved it.
        c.Enabled = false;
        f.Frames(10);
        Assert.Equal(0.2f, c.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Any_state_transition_does_not_restart_the_state_it_leads_to()
    {
        using var f = new AnimationFixture();
        var c = f.Character(f.Controller("""
            parameters: { Dead: Bool }
            layers:
              - states: { Idle: Idle, Dead: { motion: Dead, behaviours: [Counter] } }
                transitions: [ { from: Any, to: Dead, when: Dead, duration: 0.2 } ]
            """));
        // The flag stays true throughout, so the condition holds in each of the 60 frames. If the
        // transition could lead from Dead to itself, Enters would pass 1 and the normalized time
        // would keep falling back towards 0.
        c.SetBool("Dead", true);
        f.Frames(60);
        Assert.Equal("Dead", c.GetCurrentStateInfo(0).Name);
        Assert.Equal(1, c.GetBehaviour<Counter>()!.Enters);
        Assert.True(c.GetCurrentStateInfo(0).NormalizedTime > 0.9f);
    }

    /// <summary>
    /// Adds up the reported movement without applying it, so the object itself stays where it is.
    /// </summary>
    sealed class Mover : Behaviour, IRootMotionReceiver
    {
        public Vector3 Moved;
        public void OnRootMotion(Vector3 deltaPosition, Quaternion deltaRotation) => Moved += deltaPosition;
    }

    [Fact]
    public void Root_motion_moves_the_object_or_goes_to_the_receiver()
    {
        using var f = new AnimationFixture();
        var asset = f.Controller("layers: [ { states: { Walk: Walk } } ]");
        var applied = f.Character(asset, "Applied");
        applied.ApplyRootMotion = true;
        // Walking goes along the object's own forward axis, Z. Turned by 90 degrees it must show
        // up in X, which proves that the rotation is taken into account.
        applied.Transform.Rotation = MathUtil.Euler(0, 90, 0); // facing +X

        var reported = f.Character(asset, "Reported");
        var mover = reported.SceneObject.AddComponent<Mover>();
        // 50 frames of 0.02 s make the second of walking, and 1.3 is the distance expected from it
        // on both characters.
        f.Frames(51); // the first pass enters the state; then 1 s of walking

        Assert.Equal(1.3f, applied.Transform.Position.X, 2);
        Assert.Equal(0f, applied.Transform.Position.Z, 3);
        // With a receiver the movement is handed over and the object does not move; its facing is
        // unchanged, so the sum appears in Z.
        Assert.Equal(Vector3.Zero, reported.Transform.Position);
        Assert.Equal(1.3f, mover.Moved.Z, 2);
    }

    sealed class Tuned : StateBehaviour
    {
        /// <summary>
        /// The initial 1 differs from the 3 in the YAML, so reading 3 proves that the file's
        /// "strength" reached this field.
        /// </summary>
        public float Strength = 1;
    }

    [Fact]
    public void Each_controller_gets_its_own_behaviours_with_the_file_values()
    {
        using var f = new AnimationFixture();
        var asset = f.Controller("layers: [ { states: { Idle: { motion: Idle, behaviours: [ { type: Tuned, strength: 3 } ] } } } ]");
        var a = f.Character(asset, "A").GetBehaviours<Tuned>();
        var b = f.Character(asset, "B").GetBehaviours<Tuned>();
        Assert.Single(a);
        Assert.Equal(3f, a[0].Strength);
        // Both characters share one asset, so separate instances show that behaviours belong to
        // the controller and one character's changes cannot reach the other.
        Assert.NotSame(a[0], b[0]);
    }
}
