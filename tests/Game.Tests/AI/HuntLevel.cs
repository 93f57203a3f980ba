using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.Localization;

namespace DuskHouse.Game.Tests.AI;

/// <summary>
/// The Hunt scene on the repository's content, run until the round has started: the parlour and the study with
/// the AI door between them, the pantry, the bottle and the wardrobe. The enemy's state changes and the other
/// messages of the game are recorded with their level time.
/// </summary>
internal sealed class HuntLevel : IDisposable
{
    readonly TestHost t;

    public HuntLevel(int seed = 5, bool startRound = true)
    {
        t = TestHost.OnGameContent();
        t.Host.Random.Reseed(seed);
        LocalizationManager.Instance.Load("en");
        Messages.Trace = (name, sender, param) => Sent.Add((name, Time, param as string));
        t.Host.Scenes.LoadSceneNow("Hunt");
        t.Frames(1);
        Director = World.FindObjectOfType<GameplayDirector>()!;
        Player = Director.Player!;
        Enemy = Director.SpawnManager!.Enemy!;
        if (startRound)
            t.Seconds(3.58f);
    }

    public EngineHost Host => t.Host;
    public GameplayDirector Director { get; }
    public global::Game.Gameplay.Player Player { get; }
    public Enemy Enemy { get; }
    public Nox_AIZombieStateMachine Machine => Enemy.AIStateMachine!;
    public T State<T>() where T : Nox_AIState => Enemy.GetComponent<T>()!;
    public List<(string Id, float Time, string? Param)> Sent { get; } = new(4096);
    public float Time => t.Host.Time.TimeSinceLevelLoad;
    public IEnumerable<string> Problems => t.Problems;

    /// <summary>The enemy's states in the order it entered them.</summary>
    public List<string> States => Sent.Where(m => m.Id == MessageID.Enemy.State).Select(m => m.Param!).ToList();

    public void Seconds(float seconds) => t.Seconds(seconds);
    public void Frames(int frames) => t.Frames(frames);

    /// <summary>Runs until <paramref name="done"/> holds or <paramref name="limit"/> seconds have passed; true if it held.</summary>
    public bool RunUntil(Func<bool> done, float limit)
    {
        for (float s = 0; s < limit; s += 0.02f)
        {
            if (done())
                return true;
            t.Frames(1);
        }
        return done();
    }

    public void PlacePlayer(Vector3 feet, float yaw)
    {
        Player.Transform.SetPositionAndRotation(feet, MathUtil.Euler(0f, yaw, 0f));
        Physics.SyncTransforms();
    }

    public void PlaceEnemy(Vector3 feet, float yaw)
    {
        Enemy.TeleportTo(feet);
        Enemy.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        Physics.SyncTransforms();
    }

    public T Get<T>(string name) where T : class => World.Find(name)!.GetComponent<T>()!;

    public void Dispose()
    {
        Messages.Trace = null;
        t.Dispose();
    }
}
