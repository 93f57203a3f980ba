using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay;
using Game.Localization;
using Game.Settings;
using Color = DuskHouse.Engine.Color;

namespace Game.GUI;

/// <summary>
/// Captions at the bottom of the screen, in the player's language, for every noise the enemy can hear (where it
/// came from: nearby, far off, upstairs or downstairs) and for the enemy's taunts and attacks, so the game is
/// playable without sound. Switched on and off in the options.
/// </summary>
public class CaptionView : Behaviour
{
    // text ids: each kind of noise has four in a row (nearby, in the distance, upstairs, downstairs)
    public const int GLASS = 1500, DOOR = 1504, FALL = 1508, RATTLE = 1512, NOISE = 1516;
    public const int PLAYER_NOISE = 1520;
    public const int ZOMBIE_TAUNT = 1525, BUTCHER_TAUNT = 1526, ZOMBIE_ATTACK = 1527, BUTCHER_ATTACK = 1528;

    /// <summary>Seconds a caption stays, and the last part of them in which it fades.</summary>
    [Serialized] float m_DisplayTime = 3f;
    [Serialized] float m_FadeTime = 0.6f;

    /// <summary>A noise within this many metres is "nearby".</summary>
    [Serialized] float m_NearDistance = 8f;

    /// <summary>A noise this much higher or lower than the player is upstairs or downstairs, metres.</summary>
    [Serialized] float m_StoreyHeight = 2f;

    /// <summary>Text height on a 720-pixel-high screen; scales with the window.</summary>
    [Serialized] float m_TextSize = 24f;

    [Serialized] Color m_TextColor = new(0.93f, 0.9f, 0.84f, 1f);
    [Serialized] Color m_BackColor = new(0f, 0f, 0f, 0.55f);

    GameplayDirector? m_Director;
    Action<object?, object?>? m_OnNoise;
    Action<object?, object?>? m_OnTaunt;
    Action<object?, object?>? m_OnAttack;
    int m_TextID;
    float m_ShownAt = float.MinValue;
    bool m_Subscribed;

    /// <summary>The caption's text id while one shows, else 0.</summary>
    public int CurrentTextID => IsShowing ? m_TextID : 0;
    public bool IsShowing => m_TextID > 0 && Host.Time.TimeSinceLevelLoad - m_ShownAt < m_DisplayTime;
    public string CurrentText => IsShowing ? LocalizationManager.Instance.GetText(m_TextID) : "";

    protected override void OnEnable()
    {
        m_OnNoise ??= OnNoise;
        m_OnTaunt ??= OnTaunt;
        m_OnAttack ??= OnAttack;
        if (!Messages.IsInitialized || m_Subscribed)
            return;
        Messages.Subscribe(MessageID.Noise.Appeared, this, m_OnNoise);
        Messages.Subscribe(MessageID.Enemy.Taunt, this, m_OnTaunt);
        Messages.Subscribe(MessageID.Enemy.Attack, this, m_OnAttack);
        m_Subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!m_Subscribed || !Messages.IsInitialized)
            return;
        Messages.Unsubscribe(MessageID.Noise.Appeared, this, m_OnNoise!);
        Messages.Unsubscribe(MessageID.Enemy.Taunt, this, m_OnTaunt!);
        Messages.Unsubscribe(MessageID.Enemy.Attack, this, m_OnAttack!);
        m_Subscribed = false;
    }

    protected override void OnBeforeFirstFrame()
    {
        // the bus may have started after this view was enabled
        if (!m_Subscribed)
            OnEnable();
    }

    GameplayDirector? Director => m_Director ??= World.FindObjectOfType<GameplayDirector>();

    void OnNoise(object? sender, object? data)
    {
        if (sender is not IAttractivePoint point || point.Transform == null)
            return;
        var player = Director?.Player;
        if (ReferenceEquals(sender, player))
        {
            Show(PLAYER_NOISE);
            return;
        }
        int kind = sender switch
        {
            HangingNoiseMakingItem => RATTLE,
            NoiseMakingItem => GLASS,
            OpenableInteractiveObject => DOOR,
            CollectableInteractiveObject => FALL,
            _ => NOISE,
        };
        Show(kind + Where(point.Transform.Position, player));
    }

    /// <summary>0 nearby, 1 in the distance, 2 upstairs, 3 downstairs, as seen from the player.</summary>
    int Where(Vector3 source, Player? player)
    {
        if (player == null)
            return 0;
        var d = source - player.Position;
        if (d.Y > m_StoreyHeight)
            return 2;
        if (d.Y < -m_StoreyHeight)
            return 3;
        return d.Length() <= m_NearDistance ? 0 : 1;
    }

    bool IsButcher => Director?.GameMode == EGameMode.Dark;

    void OnTaunt(object? sender, object? data) => Show(IsButcher ? BUTCHER_TAUNT : ZOMBIE_TAUNT);

    void OnAttack(object? sender, object? data)
    {
        // the taunt sounds the weapon too; its caption is already up
        if (m_TextID is ZOMBIE_TAUNT or BUTCHER_TAUNT && Host.Time.TimeSinceLevelLoad - m_ShownAt < 0.05f)
            return;
        Show(IsButcher ? BUTCHER_ATTACK : ZOMBIE_ATTACK);
    }

    public void Show(int textID)
    {
        m_TextID = textID;
        m_ShownAt = Host.Time.TimeSinceLevelLoad;
    }

    protected override void OnOverlay(IPainter2D painter)
    {
        if (!IsShowing || !UserSettings.GetCaptions())
            return;
        var text = LocalizationManager.Instance.GetText(m_TextID);
        if (text.Length == 0)
            return;
        float age = Host.Time.TimeSinceLevelLoad - m_ShownAt;
        float alpha = age > m_DisplayTime - m_FadeTime ? MathUtil.Clamp01((m_DisplayTime - age) / m_FadeTime) : 1f;
        float size = m_TextSize * painter.Height / 720f;
        var measure = painter.MeasureText(text, size);
        var pad = new Vector2(size * 0.6f, size * 0.3f);
        var at = new Vector2((painter.Width - measure.X) * 0.5f, painter.Height * 0.8f);
        painter.FillRect(at - pad, measure + pad * 2f, m_BackColor with { A = m_BackColor.A * alpha });
        painter.DrawText(text, at, size, m_TextColor with { A = m_TextColor.A * alpha });
    }
}
