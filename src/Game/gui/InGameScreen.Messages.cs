/*
 * Turns messages from the level's bus into changes of the in-game HUD. Initialize calls Subscribe
 * once the controls have been looked up, and Deinitialize and OnDestroy both call Unsubscribe.
 * Each handler casts the untyped sender and param to what it needs and passes them to a control,
 * mostly through null-conditional calls, so a scene lacking that control ignores the message. Two
 * handlers leave state for later: the hiding place list, replayed on leaving, and the hint
 * request, which OnUpdate polls for the crouch hint.
 */
using Game.Gameplay;
using Game.Localization;
using Game.Settings;

namespace Game.GUI;

// what the screen does with each message of the level's bus
public partial class InGameScreen
{
    /// <summary>Seconds an object's activation text and the knocked-down line stay on screen.</summary>
    const float ACTIVATION_TEXT_DURATION = 3f;
    const float KNOCKED_DOWN_TEXT_DURATION = 5f;

    (string Id, Action<object?, object?> Handler)[]? m_Handlers;
    /// <summary>
    /// Guards both directions: a repeated Subscribe adds no second set of handlers, and the
    /// Unsubscribe from OnDestroy does nothing after Deinitialize has already run.
    /// </summary>
    bool m_IsSubscribed;
    readonly FormattedTextCache m_Texts = new();

    void Subscribe()
    {
        // Built on the first call and kept, so Unsubscribe passes the very delegates that were
        // subscribed. A new message needs only a row here.
        m_Handlers ??=
        [
            (MessageID.Player.Spawned, OnPlayerSpawned),
            (MessageID.Player.Respawned, OnPlayerSpawned),
            (MessageID.Player.Paralyzed, OnPlayerParalyzed),
            (MessageID.HidingPlace.AreaEnter, OnHidingPlaceAreaEnter),
            (MessageID.HidingPlace.AreaLeave, OnHidingPlaceAreaLeave),
            (MessageID.HidingPlace.Enter, OnHidingPlaceEnter),
            (MessageID.HidingPlace.Leave, OnHidingPlaceLeave),
            (MessageID.Game.Message, OnGameMessage),
            (MessageID.HUD.PauseMenuRequest, OnPauseMenuRequest),
            (MessageID.HUD.DropItemRequest, OnDropItemRequest),
            (MessageID.InteractiveObject.Enter, OnInteractiveObjectEnter),
            (MessageID.InteractiveObject.Activated, OnInteractiveObjectActivated),
            (MessageID.InteractiveObject.Leave, OnInteractiveObjectLeave),
            (MessageID.Player.ItemTaken, OnPlayerItemTaken),
            (MessageID.Player.ItemDropped, OnPlayerItemDropped),
            (MessageID.Enemy.KnockedDown, OnEnemyKnockedDown),
            (MessageID.Weapon.Armed, OnWeaponArmed),
            (MessageID.Weapon.Disarmed, OnWeaponDisarmed),
            (MessageID.Trap.Triggered, OnTrapTriggered),
            (MessageID.Hint.ZoneEnter, OnHintZoneEnter),
            (MessageID.Hint.ZoneExit, OnHintZoneExit),
        ];
        if (m_IsSubscribed)
            return;
        for (int i = 0; i < m_Handlers.Length; i++)
            Messages.Subscribe(m_Handlers[i].Id, this, m_Handlers[i].Handler);
        m_IsSubscribed = true;
    }

    void Unsubscribe()
    {
        if (!m_IsSubscribed || m_Handlers == null)
            return;
        for (int i = 0; i < m_Handlers.Length; i++)
            Messages.Unsubscribe(m_Handlers[i].Id, this, m_Handlers[i].Handler);
        m_IsSubscribed = false;
    }

    /// <summary>How many messages the screen listens to.</summary>
    public int SubscriptionCount => m_Handlers?.Length ?? 0;

    /// <summary>
    /// Spawning and respawning share this handler; the player is taken from param, then sender,
    /// then the director.
    /// </summary>
    void OnPlayerSpawned(object? sender, object? param) => ShowDefaultHUDControls(param as Player ?? sender as Player ?? Director?.Player);

    void OnPlayerParalyzed(object? sender, object? param)
    {
        // Nothing is spared here, so the pause, message and hide controls go too.
        HideActiveBehaviours(spare: false, remember: null);
        // Drops what a hiding place had remembered, so a later Leave message cannot bring those
        // controls back during paralysis.
        m_ItemsToHide.Clear();
    }

    void OnHidingPlaceAreaEnter(object? sender, object? param) => m_HUDHideControl?.Show(sender as HidingPlace);

    void OnHidingPlaceAreaLeave(object? sender, object? param) => m_HUDHideControl?.Hide();

    void OnHidingPlaceEnter(object? sender, object? param)
    {
        // Must come before the hide, which appends to this list; otherwise entries from an earlier
        // hide would be shown again on leaving.
        m_ItemsToHide.Clear();
        HideActiveBehaviours(spare: true, remember: m_ItemsToHide);
    }

    void OnHidingPlaceLeave(object? sender, object? param)
    {
        for (int i = 0; i < m_ItemsToHide.Count; i++)
        {
            // A remembered control may have been destroyed while the player was hidden.
            var behaviour = m_ItemsToHide[i];
            if (behaviour != null && !behaviour.IsDestroyed)
                behaviour.Show();
        }
        m_ItemsToHide.Clear();
    }

    void OnGameMessage(object? sender, object? param) => m_HUDMessageControl?.Show(param as MessageSettings);

    void OnPauseMenuRequest(object? sender, object? param) => ShowPauseMenu();

    void OnDropItemRequest(object? sender, object? param) => Director?.Player?.DropItem();

    void OnInteractiveObjectEnter(object? sender, object? param)
    {
        var player = Director?.Player;
        // A hidden player gets no interaction prompt; when no player is known the prompt still
        // shows.
        if (player != null && player.IsHidden)
            return;
        m_HUDInteractionControl?.Show(sender as InteractiveObject, param as Player ?? player);
        m_HUDCrosshairControl?.ShowInteraction(true);
    }

    void OnInteractiveObjectActivated(object? sender, object? param)
    {
        var text = (sender as InteractiveObject)?.ActivationText;
        if (!string.IsNullOrEmpty(text))
            m_HUDMessageControl?.Show(text, ACTIVATION_TEXT_DURATION);
    }

    void OnInteractiveObjectLeave(object? sender, object? param)
    {
        m_HUDInteractionControl?.Hide();
        m_HUDCrosshairControl?.ShowInteraction(false);
    }

    void OnPlayerItemTaken(object? sender, object? param)
    {
        // Storable items do not bring up the drop button.
        if (param is IStorableItem)
            return;
        m_HUDDropControl?.Show(param as IPlayerItem);
    }

    void OnPlayerItemDropped(object? sender, object? param)
    {
        m_HUDDropControl?.Hide();
        m_HUDInteractionControl?.OnPlayerItemDropped();
    }

    void OnEnemyKnockedDown(object? sender, object? param)
    {
        // A float is rounded to whole seconds, with halves going to the even number: 2.6 gives 3,
        // 2.5 gives 2. Any other param, null included, gives 0.
        int seconds = param switch
        {
            int i => i,
            float f => (int)MathF.Round(f),
            _ => 0,
        };
        var format = LocalizationManager.Instance.GetText(Director?.GameSettings.Texts.EnemyKnockedDownTextID ?? 0);
        m_HUDMessageControl?.Show(m_Texts.Format(format, seconds), KNOCKED_DOWN_TEXT_DURATION);
    }

    void OnWeaponArmed(object? sender, object? param) => m_HUDAttackControl?.ArmWeapon(sender);

    void OnWeaponDisarmed(object? sender, object? param) => m_HUDAttackControl?.DisarmWeapon(sender);

    void OnTrapTriggered(object? sender, object? param) => m_HUDTrapEscapeControl?.TrapTriggered(sender as Trap);

    /// <summary>
    /// Only stored here; UpdateCrouchControl reads it each frame when the input mode is not touch.
    /// A sender that is not a HintZone counts as None.
    /// </summary>
    void OnHintZoneEnter(object? sender, object? param) => m_HintRequest = (sender as HintZone)?.HintType ?? EHintZone.None;

    void OnHintZoneExit(object? sender, object? param) => m_HintRequest = EHintZone.None;
}
