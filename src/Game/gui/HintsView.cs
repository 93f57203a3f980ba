using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Localization;
using Game.Settings;

namespace Game.GUI;

/// <summary>
/// How to play: the controls for touch, keyboard and mouse, and gamepad side by side, the column of the
/// controls in use lit up, and a survival tip that changes every few seconds.
/// </summary>
public class HintsView : MenuView
{
    /// <summary>The three columns' panels: touch, keyboard and mouse, gamepad.</summary>
    [Serialized] Image? m_TouchColumn;
    [Serialized] Image? m_KeyboardColumn;
    [Serialized] Image? m_GamepadColumn;

    /// <summary>Panel colours of the column in use and of the others.</summary>
    [Serialized] Color m_ActiveColumnColor = new(0.32f, 0.05f, 0.05f, 0.85f);
    [Serialized] Color m_ColumnColor = new(0.06f, 0.05f, 0.05f, 0.8f);

    /// <summary>The tip line and the text ids it cycles through, one every <see cref="m_TipSeconds"/>.</summary>
    [Serialized] Label? m_Tip;
    [Serialized] int[] m_TipIDs = [];
    [Serialized] float m_TipSeconds = 6f;

    int m_TipIndex;
    float m_TipTime;

    protected override void OnOpen()
    {
        base.OnOpen();
        m_TipTime = 0f;
        ShowTip();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        HighlightColumns();
        if (m_TipIDs.Length < 2)
            return;
        m_TipTime += Host.Time.UnscaledDeltaTime;
        if (m_TipTime >= m_TipSeconds)
        {
            m_TipTime = 0f;
            m_TipIndex = (m_TipIndex + 1) % m_TipIDs.Length;
            ShowTip();
        }
    }

    void ShowTip()
    {
        if (m_Tip != null && m_TipIDs.Length > 0)
            m_Tip.Text = LocalizationManager.Instance.GetText(m_TipIDs[m_TipIndex % m_TipIDs.Length]);
    }

    void HighlightColumns()
    {
        bool pad = ControlScheme.IsJoystickConnected();
        bool keys = !pad && ControlScheme.IsKeyboardMouseControl();
        SetColumn(m_GamepadColumn, pad);
        SetColumn(m_KeyboardColumn, keys);
        SetColumn(m_TouchColumn, !pad && !keys);
    }

    void SetColumn(Image? column, bool active)
    {
        if (column != null)
            column.Color = active ? m_ActiveColumnColor : m_ColumnColor;
    }
}
