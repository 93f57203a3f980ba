/*
 * Drives a level from setup to its end. Scene initialization loads the settings, finds the
 * managers, initializes the gameplay objects and subscribes to messages; scene start then opens
 * the first round and spawns the agents, so it depends on the lists filled before. A round opens
 * through a chain of timed calls sharing m_RoundPhase, and a frame check sends queued messages
 * once their time comes. A death message either opens another round or ends the level, and the
 * final object's activation ends it as a win.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game.GUI;
using Game.Settings;

namespace Game.Gameplay;

/// <summary>
/// Runs one level: reads the settings and the player's choices, initializes its managers and every gameplay
/// object, spawns the agents, and runs the rounds (one life each) until the last death fails the level or the
/// final object wins it.
/// </summary>
public partial class GameplayDirector : Behaviour, ISceneObject
{
    /// <summary>The difficulty used when the level is opened directly (no stored choice).</summary>
    [Serialized] EDifficulty m_InitialDifficulty = EDifficulty.Normal;

    /// <summary>The mode used when no mode was chosen on the start screen.</summary>
    [Serialized] EGameMode m_GameMode = EGameMode.Normal;

    /// <summary>The way out: using it to its finish wins the level.</summary>
    [Serialized] InteractiveObject? m_FinalObject;

    /// <summary>
    /// A working copy of the settings' messages: sending one removes it here and leaves the
    /// settings' own list intact.
    /// </summary>
    readonly List<MessageSettings> m_Messages = new();
    readonly List<IGameplayObject> m_GameplayObjects = new(64);
    readonly List<DifficultyControlledItem> m_DifficultyItems = new(16);
    readonly List<SpawnPoint> m_SpawnPointBuffer = new(32);
    /// <summary>
    /// Level time at which the first queued message is due; zero or less means none is scheduled.
    /// </summary>
    float m_MesageTime;
    // the opening of a round: 1 banner up, 2 the agents started, 3 the banner closing; 0 when none is under way.
    // Stepped by timed calls rather than a routine, so a respawn allocates nothing.
    int m_RoundPhase;
    /// <summary>
    /// Kept in a field so that scheduling and cancelling use the same delegate, and later rounds
    /// create no new one.
    /// </summary>
    Action? m_AdvanceRound;
    /// <summary>
    /// Set by EndLevel on a win or a final loss; it stops OnFrame from sending messages.
    /// </summary>
    bool m_LevelOver;
    Action<object?, object?>? m_OnPlayerDied;
    Action<object?, object?>? m_OnInteractiveObjectActivated;
    Action<object?, object?>? m_OnEnemyReanimated;

    public GameScene? Scene { get; set; }
    public Player? Player { get; set; }
    public GameSettings GameSettings { get; set; } = new();
    public SpawnManager? SpawnManager { get; set; }
    public AudioManager? AudioManager { get; set; }
    public EffectManager? EffectManager { get; set; }
    public InputController? InputController => Scene?.InputController;
    public DificultySettings Difficulty { get; set; } = new();
    public int Attempt { get; set; } = 1;
    public bool IsGameRunning { get; set; }
    public bool IsExtraLocks { get; set; }
    public bool WaitForTutorial => false;
    public IReadOnlyList<IGameplayObject> GameplayObjects => m_GameplayObjects;
    /// <summary>
    /// Without a spawn manager this returns one static list shared by all directors, so callers
    /// must not add to it.
    /// </summary>
    public List<NPC> NPCs => SpawnManager?.NPCs ?? s_NoNPCs;
    static readonly List<NPC> s_NoNPCs = new();

    /// <summary>
    /// The player's stored choice wins; the serialized mode applies only while that choice is
    /// NotSet.
    /// </summary>
    public EGameMode GameMode => UserSettings.GameMode != EGameMode.NotSet ? UserSettings.GameMode : m_GameMode;

    /// <summary>The level's controls; Unknown while the level has no input controller.</summary>
    public EControllerType ControllerType => Scene?.InputController?.Type ?? EControllerType.Unknown;

    public float MusicVolume
    {
        get => GetMusicVolume();
        set => SetMusicVolume(value);
    }

    public bool IsReadyForActivation
    {
        get
        {
            // Asks each object anew on every read; an empty list counts as ready.
            for (int i = 0; i < m_GameplayObjects.Count; i++)
                if (!m_GameplayObjects[i].IsInitialized)
                    return false;
            return true;
        }
    }

    void ISceneObject.Initialize(IScene scene)
    {
        // A scene of another type leaves Scene null; the uses of it here are null-conditional, so
        // the level then runs without its views and input.
        Scene = scene as GameScene;
        Initialize();
    }

    void ISceneObject.Start(IScene scene) => StartLevel();

    public void Initialize()
    {
        GameSettings = SettingsManager.Instance.GameSettings;
        Attempt = 1;
        UserSettings.SetAttempts(1);

        var difficulty = UserSettings.GetDifficulty();
        // DEBUG in the stored settings stands for no choice made, so the serialized difficulty
        // replaces it.
        if (difficulty == EDifficulty.DEBUG)
            difficulty = m_InitialDifficulty;
        Difficulty = GameSettings.GetDificultySettings(difficulty) ?? FallbackDifficulty(difficulty);
        IsExtraLocks = UserSettings.GetExtraLocks();

        SpawnManager = SceneObject.GetComponentInChildren<SpawnManager>();
        if (SpawnManager != null)
        {
            m_SpawnPointBuffer.Clear();
            // spawn points stand in the rooms of the level, anywhere under its root
            Transform.Root.SceneObject.GetComponentsInChildren(m_SpawnPointBuffer);
            SpawnManager.Initialize(this, m_SpawnPointBuffer.ToArray());
        }
        AudioManager = SceneObject.GetComponentInChildren<AudioManager>();
        EffectManager = SceneObject.GetComponentInChildren<EffectManager>();
        if (EffectManager != null)
        {
            // Set before OnInitialize so the manager can already reach the director through its
            // property during that call.
            EffectManager.GameplayDirector = this;
            EffectManager.OnInitialize(this);
        }
        Player = SpawnManager?.Player;

        // Needs Scene, since the controller type is read through it, and GameSettings for the
        // defaults.
        InitializeLookSettings();
        // Must follow the AudioManager lookup: it applies the stored volume to the music source
        // and starts it if it is silent.
        SetMusicVolume(UserSettings.GetMusicVolume());

        m_GameplayObjects.Clear();
        m_DifficultyItems.Clear();
        ClearObjectLists();
        // Runs after the difficulty, managers and player are set, because each object receives
        // this director in Initialize and may read them from it.
        CollectGameplayObjects();
        for (int i = 0; i < m_GameplayObjects.Count; i++)
        {
            m_GameplayObjects[i].Initialize(this);
            if (m_GameplayObjects[i] is DifficultyControlledItem item)
                m_DifficultyItems.Add(item);
            AddToObjectLists(m_GameplayObjects[i]);
        }

        m_Messages.Clear();
        if (GameSettings.Messages != null)
            m_Messages.AddRange(GameSettings.Messages);

        // The delegates are created once and kept, so OnDestroy can unsubscribe the very instances
        // subscribed here.
        m_OnPlayerDied ??= OnPlayerDied;
        m_OnInteractiveObjectActivated ??= OnInteractiveObjectActivated;
        m_OnEnemyReanimated ??= OnEnemyReanimated;
        Messages.Subscribe(MessageID.Player.Died, this, m_OnPlayerDied);
        Messages.Subscribe(MessageID.InteractiveObject.Activated, this, m_OnInteractiveObjectActivated);
        Messages.Subscribe(MessageID.Enemy.Reanimated, this, m_OnEnemyReanimated);
    }

    /// <summary>A difficulty missing from the settings: the level still runs, on that type's built-in values.</summary>
    static DificultySettings FallbackDifficulty(EDifficulty type)
    {
        // The requested type is kept on the built-in values, so checks such as the Practice one in
        // StartLevel still work.
        EngineLog.Error($"the settings have no difficulty {type}; using built-in values");
        return new DificultySettings { Type = type };
    }

    void InitializeLookSettings()
    {
        var look = UserSettings.GetLookSensitivity();
        // A vector shorter than 0.00001 counts as not set. For example (0, 0) takes the default,
        // while (0, 0.1), with squared length 0.01, is kept.
        if (look.LengthSquared() < 1e-10f)
            look = GameSettings.GetSensitivity().Default;
        SetLookSensitivity(look);
        // The boosts are loaded only for a gamepad; with other or unknown controllers the stored
        // values stay untouched.
        if (ControllerType != EControllerType.Gamepad)
            return;
        var gamepad = GameSettings.Player.GamepadSettings;
        var boost = UserSettings.GetSensitivityBoost();
        // Negative marks an unset axis, and each axis is checked alone: (-1, 0) takes the
        // horizontal default and keeps the vertical zero as a real choice.
        if (boost.X < 0) boost.X = gamepad.HorizontalLookAssistant.DefaultSpeedBoost;
        if (boost.Y < 0) boost.Y = gamepad.VerticalLookAssistant.DefaultSpeedBoost;
        SetSensitivityBoost(boost);
        var after = UserSettings.GetSensitivityBoostAfter();
        if (after.X < 0) after.X = gamepad.HorizontalLookAssistant.DefaultSpeedBoostAfter;
        if (after.Y < 0) after.Y = gamepad.VerticalLookAssistant.DefaultSpeedBoostAfter;
        SetSensitivityBoostAfter(after);
    }

    void StartLevel()
    {
        BeginRound();
        SpawnManager?.SpawnPlayer();
        // Practice has no enemy: it is not spawned, and one the manager already holds is switched
        // off.
        if (Difficulty.Type != EDifficulty.Practice)
            SpawnManager?.SpawnEnemy();
        else if (SpawnManager?.Enemy != null)
            SpawnManager.Enemy.SceneObject.SetActive(false);
        if (SpawnManager != null)
            for (int i = 0; i < m_InteractiveObjects.Count; i++)
                if (m_InteractiveObjects[i] is IPlayerItem item)
                    SpawnManager.SpawnItem(item);
    }

    /// <summary>The respawn banner for two seconds, the agents started, the banner closed, control half a second later.</summary>
    void BeginRound()
    {
        m_AdvanceRound ??= AdvanceRound;
        // A player can die while an earlier opening is still pending; without the cancel, its
        // leftover call would push the new round's phase ahead too early.
        CancelCalls(m_AdvanceRound);
        m_RoundPhase = 1;
        CallAfter(2f, m_AdvanceRound);
        EngineLog.Info("show inter");
        remoteAds.instance?.showInter();
        IsGameRunning = false;
        InputController?.EnableLookControl(false);
        InputController?.EnableMovementControl(false, false);
        Scene?.Frontend?.Show<RespawnView>();
    }

    void AdvanceRound()
    {
        // Each step sets the next phase and schedules the next call. Counted from BeginRound, the
        // agents start at 2 s, the banner closes at 3 s and control returns at 3.5 s. Phase 0
        // matches no case, so a stray call does nothing.
        switch (m_RoundPhase)
        {
            case 1:
                m_RoundPhase = 2;
                CallAfter(1f, m_AdvanceRound!);
                SpawnManager?.StartGameplay();
                AudioManager?.StartGameplay();
                break;
            case 2:
                m_RoundPhase = 3;
                CallAfter(0.5f, m_AdvanceRound!);
                Scene?.Frontend?.GetView<RespawnView>()?.Close(fadeOut: true);
                break;
            case 3:
                m_RoundPhase = 0;
                InputController?.EnableLookControl(true);
                InputController?.EnableMovementControl(true, false);
                IsGameRunning = true;
                // Only one message is scheduled per round opening. With control returning at level
                // time 3.5 and a Delay of 5, it is due at 8.5.
                if (m_Messages.Count > 0)
                    m_MesageTime = Host.Time.TimeSinceLevelLoad + m_Messages[0].Delay;
                break;
        }
    }

    protected override void OnFrame()
    {
        if (!m_LevelOver && m_MesageTime > 0 && m_MesageTime <= Host.Time.TimeSinceLevelLoad && m_Messages.Count > 0)
        {
            // Clears the schedule and removes the message before sending, so it goes out once; the
            // next one waits until another round opens.
            m_MesageTime = float.MinValue;
            var message = m_Messages[0];
            m_Messages.RemoveAt(0);
            Messages.Send(MessageID.Game.Message, this, message);
        }
    }

    protected override void OnDestroy()
    {
        // A null delegate means Initialize never ran, so there is no subscription to remove.
        if (m_OnPlayerDied != null)
            Messages.Unsubscribe(MessageID.Player.Died, this, m_OnPlayerDied);
        if (m_OnInteractiveObjectActivated != null)
            Messages.Unsubscribe(MessageID.InteractiveObject.Activated, this, m_OnInteractiveObjectActivated);
        if (m_OnEnemyReanimated != null)
            Messages.Unsubscribe(MessageID.Enemy.Reanimated, this, m_OnEnemyReanimated);
    }

    void OnPlayerDied(object? sender, object? param)
    {
        SpawnManager?.TeleportEnemyToStartingPoint();
        // Attempt counts from 1 and includes the current life. With Attempts at 3, the first and
        // second deaths open new rounds and the third fails the level.
        if (Attempt >= GameSettings.Attempts)
        {
            EndLevel();
            Scene?.FinishGame(false, false);
            return;
        }
        Attempt++;
        // Takes control away and shows the banner before the objects are reset and the player is
        // put back.
        BeginRound();
        UserSettings.SetAttempts(1);
        for (int i = 0; i < m_GameplayObjects.Count; i++)
            m_GameplayObjects[i].Reset();
        SpawnManager?.RespawnPlayer();
    }

    /// <summary>A won or failed level says nothing more: the queued message due later is dropped with the round start.</summary>
    void EndLevel()
    {
        m_LevelOver = true;
        m_MesageTime = float.MinValue;
        // Stops a round opening in progress, so a level that has ended cannot hand control back or
        // set IsGameRunning again.
        m_RoundPhase = 0;
        if (m_AdvanceRound != null)
            CancelCalls(m_AdvanceRound);
    }

    void OnEnemyReanimated(object? sender, object? param) => SpawnManager?.TeleportEnemyToFarestSpawnpoint();

    /// <summary>Holds the game (time scale 0) or lets it run.</summary>
    public void Pause(bool pause) => Host.Time.TimeScale = pause ? 0f : 1f;

    public void SetMusicVolume(float value)
    {
        // Stored even when there is no music source, so GetMusicVolume still returns the new
        // value.
        UserSettings.SetMusicVolume(value);
        var music = AudioManager?.Music;
        if (music == null)
            return;
        music.Volume = value;
        if (!music.IsPlaying)
            music.Play();
    }

    /// <summary>
    /// The live source's volume comes first; the stored setting answers only when there is no
    /// source.
    /// </summary>
    public float GetMusicVolume() => AudioManager?.Music?.Volume ?? UserSettings.GetMusicVolume();

    public void ActivateMusic(bool activate)
    {
        var music = AudioManager?.Music;
        if (music == null)
            return;
        if (activate)
            music.Play();
        else
            music.Stop();
    }

    public void SetLookSensitivity(Vector2 value)
    {
        // Stores the value and also passes it to the current controller, so it takes effect
        // without reloading; the two boost setters below work the same way.
        UserSettings.SetLookSensitivity(value);
        InputController?.SetLookSensitivity(value);
    }

    public void SetSensitivityBoost(Vector2 boost)
    {
        UserSettings.SetSensitivityBoost(boost);
        InputController?.SetSensitivityBoost(boost);
    }

    public void SetSensitivityBoostAfter(Vector2 boostAfter)
    {
        UserSettings.SetSensitivityBoostAfter(boostAfter);
        InputController?.SetSensitivityBoostAfter(boostAfter);
    }

    public void ResetOptionsToDefault()
    {
        var gamepad = GameSettings.Player.GamepadSettings;
        // Goes through the setters so that each default is both stored and applied. The boosts are
        // written whatever the controller type, unlike at level start.
        SetLookSensitivity(GameSettings.GetSensitivity().Default);
        SetMusicVolume(0.5f);
        SetSensitivityBoost(new Vector2(gamepad.HorizontalLookAssistant.DefaultSpeedBoost, gamepad.VerticalLookAssistant.DefaultSpeedBoost));
        SetSensitivityBoostAfter(new Vector2(gamepad.HorizontalLookAssistant.DefaultSpeedBoostAfter, gamepad.VerticalLookAssistant.DefaultSpeedBoostAfter));
    }

    public void StoreAttempt() => UserSettings.SetAttempts(1);
}
