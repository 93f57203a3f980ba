using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;
using Game.Localization;

namespace Game.GUI;

/// <summary>
/// The prompt for the object the player is at: its name, and what pressing does ("E  Pick up"), or a button on
/// touch. When the object refuses, a line says why ("It's locked. I need a key.") and fades after a while.
/// </summary>
public class HUDInteractionControl : HUDButtonControl
{
    /// <summary>Seconds after a touch on the button before another touch counts.</summary>
    public const float BUTTON_REACTIVATION_DELAY = 0.5f;

    /// <summary>Seconds the explanation line takes to fade in and out, and stays.</summary>
    [Serialized] float m_TextFadeDuration = 0.25f;
    [Serialized] float m_TextDuration = 3f;

    /// <summary>Text ids of what pressing does: take an item, open, close, use, and use the held item on it.</summary>
    [Serialized] int m_TakeTextID = 807;
    [Serialized] int m_OpenTextID = 810;
    [Serialized] int m_CloseTextID = 811;
    [Serialized] int m_UseTextID = 806;
    [Serialized] int m_UseItemTextID = 812;

    InteractiveObject? m_Interaction;
    Player? m_Player;
    Label? m_TextHint;
    Label? m_TextItemName;
    Image? m_ImageUse;
    Image? m_ImagePlace;
    float m_Duration;
    float m_ButtonReactivationTime;
    readonly FormattedTextCache m_Texts = new();

    public InteractiveObject? Interaction => m_Interaction;
    public string ItemName => m_TextItemName != null && m_TextItemName.SceneObject.ActiveSelf ? m_TextItemName.Text : "";

    /// <summary>The explanation line while it shows ("" otherwise).</summary>
    public string HintText => m_TextHint != null && m_TextHint.SceneObject.ActiveSelf ? m_TextHint.Text : "";

    /// <summary>An object and a player are set, and the player can use it now or would be told why not.</summary>
    public bool IsInteractionControlVisible =>
        m_Interaction != null && m_Player != null &&
        (m_Interaction.CanInteract(m_Player) || m_Interaction.ActivationHint.Length > 0);

    protected internal override void OnInitialize()
    {
        base.OnInitialize();
        m_TextHint = this.GetComponentInChildren<Label>("TextHint", includeInactive: true);
        m_TextItemName = this.GetComponentInChildren<Label>("TextItemName", includeInactive: true);
        m_ImageUse = this.GetComponentInChildren<Image>("ImageUse", includeInactive: true);
        m_ImagePlace = this.GetComponentInChildren<Image>("ImagePlace", includeInactive: true);
        ResetHintText();
        PrepareItemPrompts();
    }

    /// <summary>Makes the "use the held item" prompt of every item loaded now, so the first one in play builds no text.</summary>
    void PrepareItemPrompts()
    {
        var format = LocalizationManager.Instance.GetText(m_UseItemTextID);
        foreach (var item in World.FindObjectsOfType<IPlayerItem>(includeInactive: true))
            m_Texts.Format(format, HUDItemNames.Of(item));
    }

    public void Show(InteractiveObject? interaction, Player? player)
    {
        m_Interaction = interaction;
        m_Player = player;
        if (!UsesHints)
            SetButtonActive(IsInteractionControlVisible);
        if (m_TextItemName != null)
            m_TextItemName.SceneObject.SetActive(interaction != null && interaction.ItemName.Length > 0);
        Show();
    }

    protected override void OnShow()
    {
        base.OnShow();
        RefreshContent();
    }

    /// <summary>The button shows only while the object can be used or would say why not.</summary>
    protected override bool ShowsButtonOnShow => false;

    /// <summary>
    /// The player is at nothing any more: the prompt goes and the object is forgotten. The control stays active,
    /// so an explanation keeps fading and the click delay keeps counting.
    /// </summary>
    public new void Hide()
    {
        SetButtonActive(false);
        OnHide();
        if (m_TextItemName != null)
            m_TextItemName.Text = "";
        m_Interaction = null;
        m_Player = null;
    }

    /// <summary>
    /// Also run when the in-game screen puts the whole control away (the player hid): the object is kept, so the
    /// prompt comes back as it was when the control is shown again.
    /// </summary>
    protected override void OnHide()
    {
        base.OnHide();
        m_Hint?.SetText("");
        m_TextItemName?.SceneObject.SetActive(false);
    }

    /// <summary>The player put an item down: what the object offers may have changed.</summary>
    public void OnPlayerItemDropped()
    {
        if (m_Interaction == null)
            return;
        if (!UsesHints)
            SetButtonActive(IsInteractionControlVisible);
        RefreshContent();
    }

    public override void OnInputModeChanged()
    {
        if (m_Interaction == null)
        {
            SetButtonActive(false);
            HideHint();
            return;
        }
        SetButtonActive(!UsesHints && IsInteractionControlVisible);
        HideHint();
        RefreshContent();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_ButtonReactivationTime > 0f)
            m_ButtonReactivationTime -= Host.Time.DeltaTime;
        if (m_Duration > 0f && Host.Time.TimeSinceLevelLoad >= m_Duration)
        {
            m_TextHint?.CrossFadeAlpha(0f, m_TextFadeDuration, ignoreTimeScale: false);
            m_Duration = 0f;
        }
        if (m_Interaction != null && IsInputButtonDown("Interact"))
            Activate();
    }

    protected override void OnButtonClicked()
    {
        if (m_ButtonReactivationTime > 0f)
            return;
        m_ButtonReactivationTime = BUTTON_REACTIVATION_DELAY;
        Activate();
    }

    void Activate()
    {
        var interaction = m_Interaction;
        var player = m_Player;
        if (interaction == null || player == null)
            return;
        if (!interaction.Interact(player))
        {
            var text = interaction.ActivationHint;
            var blocker = interaction.GetFirstBlocker();
            if (blocker != null && blocker.BlockingText.Length > 0)
                text = blocker.BlockingText;
            if (text.Length > 0)
                ShowExplanation(text);
            return;
        }
        if (interaction.IsFinished)
            Hide();
        else if (ReferenceEquals(interaction, m_Interaction))
            RefreshContent();
    }

    void ShowExplanation(string text)
    {
        if (m_TextHint == null)
            return;
        m_TextHint.SceneObject.SetActive(true);
        m_TextHint.CrossFadeAlpha(0f, 0f, ignoreTimeScale: false);
        m_TextHint.Text = text;
        m_TextHint.CrossFadeAlpha(1f, m_TextFadeDuration, ignoreTimeScale: false);
        m_Duration = Host.Time.TimeSinceLevelLoad + m_TextDuration;
    }

    void ResetHintText()
    {
        if (m_TextHint == null)
            return;
        m_TextHint.Text = "";
        m_TextHint.CrossFadeAlpha(0f, 0f, ignoreTimeScale: false);
        m_Duration = 0f;
    }

    /// <summary>The icon or the hint for the object as it stands (an open door offers to close).</summary>
    void RefreshContent()
    {
        var interaction = m_Interaction;
        if (interaction == null)
            return;
        bool useIcon = IsUseIcon();
        if (!UsesHints)
        {
            m_ImageUse?.SceneObject.SetActive(useIcon);
            m_ImagePlace?.SceneObject.SetActive(!useIcon);
        }
        else if (IsInteractionControlVisible && m_Hint != null)
        {
            m_Hint.SetText(ActionText(interaction, useIcon));
            m_Hint.RefreshCaption(InputMode);
            if (!m_Hint.SceneObject.ActiveSelf)
                m_Hint.Show();
        }
        else
        {
            HideHint();
        }
        var name = interaction.ItemName;
        if (m_TextItemName != null && name.Length > 0)
        {
            m_TextItemName.Text = name;
            m_TextItemName.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// The hand icon, unless the player holds the very item this object is waiting for and the object will be
    /// done with it (then the icon shows the item going into place).
    /// </summary>
    bool IsUseIcon()
    {
        var held = m_Player?.HoldingItem;
        if (held == null || string.IsNullOrEmpty(held.ItemID))
            return true;
        var interaction = m_Interaction!;
        if (!string.IsNullOrEmpty(interaction.ActivationItemID) && interaction.FinishAfterActivation)
            return held.ItemID != interaction.ActivationItemID;
        return true;
    }

    string ActionText(InteractiveObject interaction, bool useIcon)
    {
        var texts = LocalizationManager.Instance;
        if (!useIcon)
            return m_Texts.Format(texts.GetText(m_UseItemTextID), HUDItemNames.Of(m_Player?.HoldingItem));
        return interaction switch
        {
            CollectableInteractiveObject => texts.GetText(m_TakeTextID),
            OpenableInteractiveObject openable => texts.GetText(openable.IsOpen ? m_CloseTextID : m_OpenTextID),
            _ => texts.GetText(m_UseTextID),
        };
    }
}
