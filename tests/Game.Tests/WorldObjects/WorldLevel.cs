/*
 * Builds a complete playable scene around the few objects a test cares about and offers short
 * helpers to drive and inspect it. The constructor prepares a TestHost with the game's types,
 * layers, animations and settings, writes the scene as YAML, loads it and then starts recording
 * messages. Files and layers must be in place before the load, because the scene refers to them.
 * Tests then move time with Seconds or Frames, place the player with PlaceAt and read Sent through
 * Count. Disposing the level disposes its host.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.WorldObjects;

/// <summary>
/// A small level for the world objects: a floor, the director with a player standing at the origin looking
/// along +Z (eyes at 1.6 m), and whatever objects a test puts under the director. The game's messages the
/// tests look at are recorded in order.
/// </summary>
internal sealed class WorldLevel : IDisposable
{
    readonly TestHost t;
    /// <summary>
    /// Only these messages reach Sent. Count returns 0 for any other ID even if it was sent, so a
    /// test that needs another one must add it here or subscribe itself.
    /// </summary>
    static readonly string[] Recorded =
    [
        MessageID.InteractiveObject.Activated, MessageID.InteractiveObject.Enter, MessageID.InteractiveObject.Leave,
        MessageID.Noise.Appeared, MessageID.HidingPlace.Enter, MessageID.HidingPlace.Leave,
        MessageID.HidingPlace.AreaEnter, MessageID.HidingPlace.AreaLeave, MessageID.Player.ItemTaken, MessageID.Player.ItemDropped,
    ];

    /// <param name="objects">YAML list entries (indented by two spaces) placed under the director.</param>
    /// <param name="startRound">Run the round start until the player has control.</param>
    public WorldLevel(string objects, bool startRound = true, string director = "", string settings = "")
    {
        t = new TestHost();
        global::Game.GameContent.Register(t.Host);
        // the game's layers and the pairs that pass through each other
        var layers = LayerTable.Load(new ContentRoot(TestHost.FindGameContent()));
        // Copies the 32 layer names and each pair's collision setting, so that names such as
        // Interact and Player in the scene text mean the same as in the game.
        for (int a = 0; a < 32; a++)
        {
            t.Host.Layers.SetName(a, layers.LayerToName(a));
            for (int b = 0; b < 32; b++)
                t.Host.Layers.SetCollide(a, b, layers.Collide(a, b));
        }
        // The game's own animation files are copied under the same relative paths, so tests can
        // name controllers such as Animation/Door and run the real ones.
        var animation = Path.Combine(TestHost.FindGameContent(), "Resources", "Animation");
        foreach (var file in Directory.GetFiles(animation, "*.yaml", SearchOption.AllDirectories))
            t.Write(Path.Combine("Resources", "Animation", Path.GetRelativePath(animation, file)), File.ReadAllText(file));
        // The text ends with a line break, so the settings argument continues the file as further
        // top-level entries.
        t.Write("Resources/Settings/GameSettings.yaml", "attempts: 5\ndificulties:\n  - { type: Practice }\n  - { type: Easy }\n  - { type: Normal }\n  - { type: Hard }\n" + settings);
        // Ten spaces bring each line to the depth of Spawns and Wake, which makes the entries
        // children of Director. Entries should therefore start at column 0; their inner lines keep
        // their relative depth.
        var indented = string.Join("\n", objects.Split('\n').Select(l => "          " + l));
        // With two dollar signs only doubled braces insert values, so the single braces stay plain
        // YAML.
        t.Write("Scenes/World.yaml", $$"""
            objects:
              - name: scene
                components: { GameScene: {} }
                children:
                  - name: Director
                    components:
                      GameplayDirector: { initialDifficulty: Practice {{director}} }
                    children:
                      - { name: Spawns, components: { SpawnManager: { player: Player } } }
                      - { name: Wake, components: { PlayerSpawnPoint: {} } }
                      - name: Audio
                        components: { AudioManager: { noises: Audio/Noises, interactiveObjects: Audio/Interactive } }
                        children:
                          - { name: Noises, components: { AudioSource: {} } }
                          - { name: Interactive, components: { AudioSource: {} } }
                      - name: Player
                        tag: Player
                        layer: Player
                        components:
                          CharacterBody: { height: 1.8, radius: 0.3, center: [0, 0.9, 0] }
                          PhysicsBody: { isKinematic: true, useGravity: false }
                          LookControl: { yawTarget: ., pitchTarget: Player/Camera Holder }
                          Player: { itemHolder: Player/Camera Holder/Camera/Item Holder }
                          Nox_PlayerHealth: {}
                          InteractiveObjectSensor: {}
                        children:
                          - name: Camera Holder
                            position: [0, 1.6, 0]
                            children:
                              - name: Camera
                                components: { Camera: {} }
                                children:
                                  - { name: Item Holder, position: [0.3, -0.3, 0.5] }
            {{indented}}
              - name: Floor
                position: [0, -0.1, 0]
                components: { BoxCollider: { size: [40, 0.2, 40] } }
            """);
        t.Host.Scenes.LoadSceneNow("World");
        t.Frames(1);
        // Subscribing after the load and the first frame leaves their messages out of Sent. Those
        // of the round start below are recorded, so a test that wants only its own should clear
        // the list.
        foreach (var id in Recorded)
            Messages.Subscribe(id, this, (sender, param) => Sent.Add((id, sender)));
        Player = World.FindObjectOfType<global::Game.Gameplay.Player>()!;
        Director = World.FindObjectOfType<GameplayDirector>()!;
        if (startRound)
            t.Seconds(3.6f);
    }

    public EngineHost Host => t.Host;
    public global::Game.Gameplay.Player Player { get; }
    public GameplayDirector Director { get; }
    public InteractiveObjectSensor Sensor => Player.GetComponent<InteractiveObjectSensor>()!;
    /// <summary>
    /// The large starting capacity keeps the list from growing, and so from allocating, while a
    /// test measures allocations.
    /// </summary>
    public List<(string Id, object? Sender)> Sent { get; } = new(4096);
    public IEnumerable<string> Problems => t.Problems;

    /// <summary>
    /// A wrong name or a missing component fails here with both names in the message, instead of as
    /// a null somewhere later in the test.
    /// </summary>
    public T Get<T>(string name) where T : class =>
        World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public void Seconds(float seconds) => t.Seconds(seconds);
    public void Frames(int frames) => t.Frames(frames);

    /// <summary>
    /// A null sender matches every message with that ID, so passing a lookup that came back null
    /// widens the count instead of giving 0. Senders are compared by identity.
    /// </summary>
    public int Count(string id, object? sender = null) => Sent.Count(m => m.Id == id && (sender == null || ReferenceEquals(m.Sender, sender)));

    /// <summary>Stands the player at a point turned by yaw degrees (0 looks along +Z), eyes level.</summary>
    public void PlaceAt(Vector3 feet, float yaw = 0f)
    {
        // The transform alone doesn't update the physics side, so the sync below passes the new
        // pose on before the next scan queries it.
        Player.Transform.SetPositionAndRotation(feet, MathUtil.Euler(0f, yaw, 0f));
        Physics.SyncTransforms();
    }

    public void Dispose() => t.Dispose();
}
