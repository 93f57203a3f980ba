using System.Numerics;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Localization;

namespace Game.GUI;

/// <summary>
/// The line a HUD control shows instead of its on-screen button: the key or gamepad button to press, in a small
/// key cap, and what it does ("E  Pick up", "Hold F  Break free"). The key comes from the input map.
/// </summary>
public class HUDHintControl : GUIBehaviour
{
    /// <summary>Text ids of the two things the control can say (stand up / crouch, hide / leave).</summary>
    [Serialized] int m_PositiveTextID;
    [Serialized] int m_NegativeTextID;

    /// <summary>The named input of content/Project/Input.yaml whose key or button the cap shows.</summary>
    [Serialized] string m_InputName = "";

    /// <summary>The action needs the key held, so the cap says "Hold F".</summary>
    [Serialized] bool m_Hold;

    /// <summary>Text id of the "Hold {0}" wording.</summary>
    [Serialized] int m_HoldTextID = 814;

    /// <summary>Canvas units between the key cap and the text.</summary>
    [Serialized] float m_Spacing = 10f;

    Image? m_Icon;
    Label? m_Text;
    Label? m_Key;
    RectTransform? m_IconRect;
    RectTransform? m_TextRect;
    string m_PositiveText = "";
    string m_NegativeText = "";
    int m_SelectedTextID;
    string m_Caption = "";
    HUDInputMode m_CaptionMode = (HUDInputMode)(-1);
    InputAxisSettings? m_CaptionSettings;
    int m_CaptionLanguage = -1;
    readonly FormattedTextCache m_Texts = new();

    public string InputName => m_InputName;
    public string Text => m_Text?.Text ?? "";
    public string Caption => m_Caption;

    public bool IsPositeTextVisible
    {
        get => m_SelectedTextID == m_PositiveTextID;
        set => Select(m_PositiveTextID, m_PositiveText);
    }

    public bool IsNegativeTextVisible
    {
        get => m_SelectedTextID == m_NegativeTextID;
        set => Select(m_NegativeTextID, m_NegativeText);
    }

    protected internal override void OnInitialize()
    {
        base.OnInitialize();
        m_Icon = this.GetComponentInChildren<Image>("KeyCap", includeInactive: true) ?? GetComponentInChildren<Image>(includeInactive: true);
        m_Text = this.GetComponentInChildren<Label>("Text", includeInactive: true) ?? GetComponentInChildren<Label>(includeInactive: true);
        m_Key = this.GetComponentInChildren<Label>("Key", includeInactive: true);
        m_IconRect = m_Icon?.GetComponent<RectTransform>();
        m_TextRect = m_Text?.GetComponent<RectTransform>();
        m_PositiveText = LocalizationManager.Instance.GetText(m_PositiveTextID);
        m_NegativeText = LocalizationManager.Instance.GetText(m_NegativeTextID);
        SetActive(false);
    }

    /// <summary>Shows a text of the owner's choosing (the interaction's verb) in place of the two fixed ones.</summary>
    public void SetText(string text)
    {
        m_SelectedTextID = 0;
        if (m_Text != null)
            m_Text.Text = text;
    }

    /// <summary>Puts the key or button of <paramref name="mode"/> in the cap and sizes the cap to it.</summary>
    public void RefreshCaption(HUDInputMode mode)
    {
        var settings = EngineHost.Current?.GetSystem<VirtualInput>().GetSettings(m_InputName);
        int language = LocalizationManager.Instance.Version;
        bool changed = mode != m_CaptionMode || !ReferenceEquals(settings, m_CaptionSettings) || language != m_CaptionLanguage;
        if (changed)
        {
            m_CaptionMode = mode;
            m_CaptionSettings = settings;
            m_CaptionLanguage = language;
            m_Caption = InputCaption.For(settings, mode);
            if (m_Hold && m_Caption.Length > 0)
                m_Caption = m_Texts.Format(LocalizationManager.Instance.GetText(m_HoldTextID), m_Caption);
        }
        // a caption worked out before the control found its cap (its owner asked first) still reaches the cap
        if (!changed && (m_Key == null || ReferenceEquals(m_Key.Text, m_Caption)))
            return;
        if (m_Key != null)
            m_Key.Text = m_Caption;
        if (m_Icon != null)
            m_Icon.SceneObject.SetActive(m_Caption.Length > 0);
        LayOut();
    }

    protected override void OnHide()
    {
        base.OnHide();
        m_SelectedTextID = 0;
    }

    void Select(int id, string text)
    {
        m_SelectedTextID = id;
        if (m_Text != null)
            m_Text.Text = text;
    }

    /// <summary>The cap grows with its caption ("Esc", "Hold F"); the text starts after it.</summary>
    void LayOut()
    {
        if (m_IconRect == null || m_Key == null)
            return;
        float height = m_IconRect.SizeDelta.Y;
        float width = Math.Max(height, EstimateWidth(m_Caption, m_Key.FontSize) + height * 0.6f);
        m_IconRect.SizeDelta = new Vector2(width, height);
        if (m_TextRect != null)
        {
            var p = m_TextRect.AnchoredPosition;
            m_TextRect.AnchoredPosition = new Vector2(m_Caption.Length > 0 ? width + m_Spacing : 0f, p.Y);
        }
    }

    /// <summary>Roughly how wide a caption is drawn: Latin letters at about 0.6 of the size, wide scripts at 1.</summary>
    public static float EstimateWidth(string text, float fontSize)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            w += c < 0x2E80 ? (char.IsUpper(c) || char.IsDigit(c) ? 0.66f : 0.56f) : 1f;
        }
        return w * fontSize;
    }
}
