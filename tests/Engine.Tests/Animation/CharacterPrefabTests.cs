/*
 * Loads the character prefabs from the real content folder, plays their states and clips, and
 * checks the resulting poses. Spawn creates a body, the host is stepped in 0.02 s frames, and
 * TopOf or Snapshot reduces the pose to something that can be compared. Collect gathers warnings
 * and errors logged on the test's own thread, and the tests end by requiring that list to be
 * empty, so a content fault that only logs still fails.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Animation;

/// <summary>The character bodies in content/Prefabs/Characters, loaded from the game's own content folder.</summary>
public sealed class CharacterPrefabTests : IDisposable
{
    readonly EngineHost host = new(new EngineOptions { ContentDirectory = ContentRoot.FindDefault(), FrameStep = 0.02f });
    readonly List<string> problems = new();
    /// <summary>
    /// Recorded when xUnit constructs the class for a test, and compared in Collect to tell this
    /// test's messages from others.
    /// </summary>
    readonly int thread = Environment.CurrentManagedThreadId;

    public CharacterPrefabTests()
    {
        // Field initializers run before this body, so the host already exists and messages logged
        // while it was being created are not collected.
        EngineLog.Written += Collect;
    }

    void Collect(LogLevel level, string message)
    {
        // The log event is static and shared by the whole process, so tests running in parallel on
        // other threads also arrive here. Without the thread check their messages would fail this
        // test.
        if (level != LogLevel.Info && Environment.CurrentManagedThreadId == thread)
            problems.Add(message);
    }

    public void Dispose()
    {
        // A static event keeps its subscribers alive, so the handler must be removed. Doing it
        // first also leaves messages from the host's shutdown out of the list.
        EngineLog.Written -= Collect;
        host.Dispose();
    }

    public static TheoryData<string, float> Humans => new()
    {
        { "Zombie", 1.8f }, { "Butcher", 2.1f }, { "NPCPrisoner", 1.8f }, { "NPCButcher", 1.85f }, { "NPCMaleFat", 1.8f },
        { "NPCFemale", 1.69f }, { "NPCFemaleRock", 1.71f }, { "NPCFemaleHot", 1.72f }, { "NPCFemaleFormal", 1.71f }, { "PlayerBody", 1.8f },
    };

    [Theory]
    [MemberData(nameof(Humans))]
    public void Humanoid_stands_on_its_feet_at_its_height_and_lies_down_when_dead(string name, float height)
    {
        var body = Spawn(name);
        var c = body.GetComponent<AnimationController>()!;
        var rig = body.GetComponent<HumanoidRig>()!;
        Assert.Equal(HumanoidRig.BoneCount, rig.FoundBoneCount);
        foreach (var state in new[] { "Idle", "Walk", "Run", "Attack", "Dead" })
            Assert.True(c.HasState(0, state), $"{name} has no {state} state");

        // Ten frames are 0.2 s, enough for the controller to pose the body before it is measured.
        host.StepFrames(10);
        float top = TopOf(body);
        // The margin allows for hair and the idle pose: a 1.8 m body may measure 1.68 to 1.92.
        Assert.InRange(top, height - 0.12f, height + 0.12f);
        // Only the lower foot is checked, as the other may be lifted. The bone sits at the ankle
        // and not at the sole, hence the room up to 0.15.
        Assert.InRange(MathF.Min(rig.GetBone(HumanBone.LeftFoot)!.Position.Y, rig.GetBone(HumanBone.RightFoot)!.Position.Y), 0f, 0.15f);

        c.SetBool("Dead", true);
        // The graph itself has to react to the parameter; 1.5 s leaves time for the transition and
        // the fall before the head height is read.
        host.StepSeconds(1.5f);
        Assert.True(rig.GetBone(HumanBone.Head)!.Position.Y < 0.45f, $"{name}'s head stays at {rig.GetBone(HumanBone.Head)!.Position.Y}");
        Assert.Empty(problems);
    }

    public static TheoryData<string> Everything => new()
    {
        "Zombie", "Butcher", "NPCPrisoner", "NPCButcher", "NPCMaleFat", "NPCFemale", "NPCFemaleRock", "NPCFemaleHot", "NPCFemaleFormal",
        "PlayerBody", "PlayerArms", "Chainsaw",
    };

    [Theory]
    [MemberData(nameof(Everything))]
    public void Every_state_of_every_body_plays_without_faults(string name)
    {
        var body = Spawn(name);
        var c = body.GetComponent<AnimationController>()!;
        var layer = c.Controller!.Layers[0];
        // The pose before any frame has run is the reference for the movement check.
        var start = Snapshot(body);
        bool moved = false;
        foreach (var state in layer.States)
        {
            // the graph may leave the state again when its parameters say so; each motion still gets played
            c.CrossFade(state.Name, 0.2f, 0);
            // One frame is 0.02 s into a 0.2 s fade, so the requested state may be reported as the
            // next state or already as the current one. The check below accepts either.
            host.StepFrames(1);
            Assert.Contains(state.Name, new[] { c.GetCurrentStateInfo(0).Name, c.GetNextStateInfo(0).Name });
            // This outlasts the 0.2 s fade, so the state's motion also plays at full weight.
            host.StepSeconds(0.5f);
            // NaN spreads through addition, so one test on the sum covers all three coordinates.
            foreach (var t in body.GetComponentsInChildren<Transform>(includeInactive: true))
                Assert.False(float.IsNaN(t.Position.X + t.Position.Y + t.Position.Z), $"{name}/{t.Name} in {state.Name}");
            // Results are combined over the states, so a state that holds still is fine as long as
            // another one moves something.
            moved |= !Snapshot(body).SequenceEqual(start);
        }
        Assert.True(moved, $"{name} never moved");
        var clips = body.GetComponent<ClipPlayer>();
        // Bodies without a ClipPlayer skip this block; those with one must own all six clips.
        if (clips != null)
        {
            foreach (var clip in new[] { "Draw", "Fire", "FireEmpty", "Reload", "SwitchAnim", "Putdown" })
            {
                Assert.True(clips.Play(clip), clip);
                Assert.True(clips.GetLength(clip) > 0);
                // The extra 0.1 s, five frames, carries playback past the end, so a clip that
                // loops by mistake is still playing and fails the check below.
                host.StepSeconds(clips.GetLength(clip) + 0.1f);
                Assert.False(clips.IsPlaying(clip));
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Showcase_scene_cycles_each_character_through_its_states()
    {
        host.Scenes.LoadSceneNow("Characters");
        var showcases = World.FindObjectsOfType<AnimationShowcase>();
        // One showcase for each of the twelve names in Everything; adding a body to the scene
        // means changing this number.
        Assert.Equal(12, showcases.Length);
        host.StepSeconds(0.5f);
        var zombie = World.Find("Zombie")!.GetComponent<AnimationShowcase>()!;
        var seen = new HashSet<string>();
        // The state is sampled once a second for 20 s, so one that comes and goes between two
        // samples is missed.
        for (int i = 0; i < 20; i++)
        {
            host.StepSeconds(1f);
            seen.Add(zombie.Current!);
        }
        // The first argument is the required subset: the showcase may visit other states too, but
        // these five must appear.
        Assert.Superset(new HashSet<string> { "Idle", "Walk", "Run", "Attack", "Dead" }, seen);
        Assert.Empty(problems);
    }

    SceneObject Spawn(string name)
    {
        var prefab = host.Resources.LoadPrefab("Characters/" + name);
        Assert.NotNull(prefab);
        return prefab!.Instantiate();
    }

    /// <summary>
    /// Primitive capsules and cylinders are two units tall and the other shapes one, so with a Y
    /// scale of 0.2 at height 1.6 a capsule tops out at 1.8 and a sphere at 1.7. With no renderers
    /// the result stays at float.MinValue, which fails the height check.
    /// </summary>
    static float TopOf(SceneObject body)
    {
        float top = float.MinValue;
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
        {
            // the top of a unit shape scaled by its object (shapes here are upright, so Y extent is half the Y scale)
            float half = r.Shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder ? 1f : 0.5f;
            top = MathF.Max(top, r.Transform.Position.Y + half * r.Transform.LossyScale.Y);
        }
        return top;
    }

    /// <summary>
    /// Adding the forward vector lets one value per transform change both when it moves and when it
    /// turns; a pure roll about its own forward axis does not show. The lists are compared by
    /// position, so the hierarchy must keep its order between two snapshots.
    /// </summary>
    static List<Vector3> Snapshot(SceneObject body)
    {
        var list = new List<Vector3>();
        foreach (var t in body.GetComponentsInChildren<Transform>())
            list.Add(t.Position + t.Forward);
        return list;
    }
}
