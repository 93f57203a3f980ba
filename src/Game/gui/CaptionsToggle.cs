/*
 * Follows the toggle only while enabled: each enable reloads the stored preference and subscribes,
 * and each disable unsubscribes.
 */
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Settings;

namespace Game.GUI;

/// <summary>Binds the toggle beside it to the captions preference: shown as stored, stored when flipped.</summary>
public class CaptionsToggle : Behaviour
{
    Toggle? m_Toggle;
    Action<bool>? m_OnChanged;

    protected override void OnEnable()
    {
        m_Toggle ??= GetComponent<Toggle>();
        if (m_Toggle == null)
            return;
        // Raises no change event, so a refresh is not taken for a flip.
        m_Toggle.SetIsOnWithoutNotify(UserSettings.GetCaptions());
        // Kept in a field so OnDisable removes the same delegate.
        m_OnChanged ??= OnChanged;
        m_Toggle.OnValueChanged.AddListener(m_OnChanged);
    }

    protected override void OnDisable()
    {
        if (m_Toggle != null && m_OnChanged != null)
            m_Toggle.OnValueChanged.RemoveListener(m_OnChanged);
    }

    static void OnChanged(bool isOn) => UserSettings.SetCaptions(isOn);
}
