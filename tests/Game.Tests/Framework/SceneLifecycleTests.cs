/*
 * Follows a level from loading to its return to the start scene. GameScene initializes the scene
 * objects below it, polls them until they are ready, and then starts them; SlowSceneObject records
 * those calls and delays readiness by a set number of polls. The later tests end the game through
 * FinishGame, at once or after a delay, and check which scene is active. The message bus lives as
 * long as the level.
 */
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Framework;

public class SceneLifecycleTests
{
    /// <summary>A scene object that becomes ready a few polls after it is initialized.</summary>
    public sealed class SlowSceneObject : Behaviour, ISceneObject
    {
        public int PollsBeforeReady = 3;
        public readonly List<string> Calls = new();
        int polls;

        public void Initialize(IScene scene) => Calls.Add("initialize");
        public void Start(IScene scene) => Calls.Add("start");

        /// <summary>
        /// Reading this has a side effect: each read counts as a poll. With 3 polls before ready,
        /// the first three reads give false and the fourth true; with 0 the first read is already
        /// true.
        /// </summary>
        public bool IsReadyForActivation
        {
            get
            {
                polls++;
                return polls > PollsBeforeReady;
            }
        }
    }

    /// <summary>
    /// The two children differ in readiness and in being active, so one level covers both waiting
    /// and inactive objects.
    /// </summary>
    const string Level = """
        objects:
          - name: scene
            components:
              GameScene: {}
            children:
              - name: First
                components:
                  SlowSceneObject: { pollsBeforeReady: 3 }
              - name: Hidden
                active: false
                components:
                  SlowSceneObject: { pollsBeforeReady: 0 }
        """;

    [Fact]
    public void A_level_opened_directly_initializes_waits_for_readiness_and_starts_every_scene_object()
    {
        using var t = new TestHost();
        t.Write("Scenes/Level.yaml", Level);
        t.Host.Scenes.LoadSceneNow("Level");
        var objects = World.FindObjectsOfType<SlowSceneObject>(includeInactive: true);
        Assert.Equal(2, objects.Length);

        t.Frames(1);
        Assert.True(Messages.IsInitialized);
        // Hidden would be ready on its first poll, yet it has not been started either: the start
        // waits for the slowest object.
        Assert.All(objects, o => Assert.Equal(["initialize"], o.Calls));
        t.Frames(5);
        Assert.All(objects, o => Assert.Equal(["initialize", "start"], o.Calls)); // inactive ones too
    }

    [Fact]
    public void Finishing_immediately_loads_the_start_scene_in_that_frame()
    {
        using var t = new TestHost();
        t.Write("Scenes/Level.yaml", Level);
        // The start scene has to exist under this name, because the level sets no other one to
        // return to.
        t.Write("Scenes/StartScreen.yaml", "objects:\n  - name: scene\n    components:\n      StartScene: {}\n");
        t.Host.Scenes.LoadSceneNow("Level");
        t.Frames(2);
        World.FindObjectOfType<GameScene>()!.FinishGame(false, immediately: true);
        t.Frames(1);
        Assert.Equal("StartScreen", t.Host.Scenes.ActiveScene.Name);
        Assert.False(Messages.IsInitialized); // the level root took its bus along
    }

    [Fact]
    public void Finishing_normally_returns_to_the_start_scene_six_seconds_later_and_pausing_holds_it()
    {
        using var t = new TestHost();
        t.Write("Scenes/Level.yaml", Level);
        t.Write("Scenes/StartScreen.yaml", "objects:\n  - name: scene\n    components:\n      StartScene: {}\n");
        t.Host.Scenes.LoadSceneNow("Level");
        t.Frames(2);
        World.FindObjectOfType<GameScene>()!.FinishGame(true, immediately: false);
        t.Seconds(3);
        t.Host.Time.TimeScale = 0;
        // The delay runs on scaled time, so these 10 s at scale 0 add nothing. The count goes from
        // 3 s to 5.9 s, still in the level, and then to 6.1 s, past the six.
        t.Seconds(10);
        Assert.Equal("Level", t.Host.Scenes.ActiveScene.Name);
        t.Host.Time.TimeScale = 1;
        t.Seconds(2.9f);
        Assert.Equal("Level", t.Host.Scenes.ActiveScene.Name);
        t.Seconds(0.2f);
        Assert.Equal("StartScreen", t.Host.Scenes.ActiveScene.Name);
    }
}
