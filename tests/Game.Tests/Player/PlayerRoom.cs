using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Player;

/// <summary>
/// The player test room on the repository's content, run until the round start has handed over the controls,
/// with keys pressed and released through the input devices and the game's messages recorded.
/// </summary>
internal sealed class PlayerRoom : IDisposable
{
    readonly TestHost t;
    readonly Action<object?, object?>[] handlers;
    static readonly string[] Recorded = [MessageID.Player.Died, MessageID.Player.Crouch, MessageID.Player.Paralyzed, MessageID.Noise.Appeared];

    public PlayerRoom()
    {
        t = TestHost.OnGameContent();
        t.Host.Scenes.LoadSceneNow("PlayerTest");
        t.Frames(1);
        handlers = new Action<object?, object?>[Recorded.Length];
        for (int i = 0; i < Recorded.Length; i++)
        {
            var id = Recorded[i];
            handlers[i] = (sender, param) => Sent.Add((id, Time, param));
            global::Game.Messages.Subscribe(id, this, handlers[i]);
        }
        Player = World.FindObjectOfType<global::Game.Gameplay.Player>()!;
        Director = World.FindObjectOfType<GameplayDirector>()!;
        // round start: two seconds of the respawn view, one to close it, half a second before the controls
        t.Seconds(3.6f);
    }

    public EngineHost Host => t.Host;
    public global::Game.Gameplay.Player Player { get; }
    public GameplayDirector Director { get; }
    public FirstPersonController Controller => Player.GetComponent<FirstPersonController>()!;
    public Nox_PlayerHealth Health => Player.GetComponent<Nox_PlayerHealth>()!;
    public Nox_Footsteps Footsteps => Player.GetComponent<Nox_Footsteps>()!;
    public CharacterBody Body => Player.GetComponent<CharacterBody>()!;
    public List<(string Id, float Time, object? Param)> Sent { get; } = new();
    public float Time => t.Host.Time.TimeSinceLevelLoad;
    public IEnumerable<string> Problems => t.Problems;

    public void Seconds(float seconds) => t.Seconds(seconds);
    public void Frames(int frames) => t.Frames(frames);

    public void Key(Key key, bool down) => t.Host.Input.SetKey(key, down);

    /// <summary>Taps a key: down for one frame, then up.</summary>
    public void Tap(Key key)
    {
        Key(key, true);
        Frames(1);
        Key(key, false);
        Frames(1);
    }

    /// <summary>Puts the player's feet at a point, facing along the yaw (0 is +Z), and lets it settle there.</summary>
    public void PlaceAt(Vector3 feet, float settle = 0.3f, float yaw = 0f)
    {
        Player.Transform.SetPositionAndRotation(feet, MathUtil.Euler(0f, yaw, 0f));
        Physics.SyncTransforms();
        if (settle > 0f)
            Seconds(settle);
    }

    public int Count(string id) => Sent.Count(m => m.Id == id);

    public void Dispose() => t.Dispose();
}
