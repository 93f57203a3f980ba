using DuskHouse.Engine;
using Game.Gameplay;
using Game.GUI;

namespace DuskHouse.Game.Tests.HUD;

/// <summary>
/// The shipped HUD room (a key on a table, a locked cupboard door, a wardrobe, a trap) with the HUD worked by
/// touch, a gamepad or the keyboard, run until the round start has handed over the controls.
/// </summary>
internal sealed class HUDRoom : IDisposable
{
    readonly TestHost t;

    public HUDRoom(HUDInputMode mode = HUDInputMode.KeyboardMouse, bool startRound = true)
    {
        t = TestHost.OnGameContent();
        global::Game.Localization.LocalizationManager.Instance.Load("en");
        UseMode(mode);
        t.Host.Scenes.LoadSceneNow("HUD");
        t.Frames(1);
        Player = World.FindObjectOfType<global::Game.Gameplay.Player>()!;
        Director = World.FindObjectOfType<GameplayDirector>()!;
        Frontend = World.FindObjectOfType<Frontend>()!;
        Screen = World.FindObjectOfType<InGameScreen>(includeInactive: true)!;
        if (startRound)
            t.Seconds(3.6f);
    }

    public EngineHost Host => t.Host;
    public global::Game.Gameplay.Player Player { get; }
    public GameplayDirector Director { get; }
    public Frontend Frontend { get; }
    public InGameScreen Screen { get; }
    public IEnumerable<string> Problems => t.Problems;

    public void UseMode(HUDInputMode mode)
    {
        t.Host.Input.MousePresent = mode != HUDInputMode.Touch;
        t.Host.Input.SetGamepadConnected(0, mode == HUDInputMode.Gamepad);
    }

    public T Get<T>(string name) where T : class =>
        World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public void Seconds(float seconds) => t.Seconds(seconds);
    public void Frames(int frames) => t.Frames(frames);

    public void Key(Key key, bool down) => t.Host.Input.SetKey(key, down);

    public void Tap(Key key)
    {
        Key(key, true);
        Frames(1);
        Key(key, false);
        Frames(1);
    }

    /// <summary>Looks down at the key on the table and waits for the sensor's next scans.</summary>
    public void LookAtKey()
    {
        Player.GetComponent<LookControl>()!.Turn(0f, -28f);
        Seconds(0.4f);
    }

    /// <summary>Takes the key with E (looking down at it first unless already at it) and looks up again.</summary>
    public void TakeKey()
    {
        if (Screen.InteractionControl?.Interaction == null)
            LookAtKey();
        Tap(DuskHouse.Engine.Key.E);
        Player.GetComponent<LookControl>()!.Turn(0f, 28f);
        Seconds(0.4f);
    }

    public static bool Shown(Component? c) => c != null && c.SceneObject.ActiveInHierarchy;

    public void Dispose() => t.Dispose();
}
