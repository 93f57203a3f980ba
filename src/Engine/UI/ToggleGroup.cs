namespace DuskHouse.Engine.UI;

/// <summary>Keeps at most one of its toggles on: switching one on switches the others off.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>Lets the player switch the last toggle off by clicking it.</summary>
    public bool AllowSwitchOff;

    readonly List<Toggle> toggles = new(4);

    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (int i = 0; i < toggles.Count; i++)
                if (toggles[i].IsOn)
                    return toggles[i];
            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle != null;

    public void SetAllTogglesOff()
    {
        for (int i = 0; i < toggles.Count; i++)
            toggles[i].IsOn = false;
    }

    internal void Add(Toggle toggle)
    {
        if (toggles.ContainsSame(toggle))
            return;
        toggles.Add(toggle);
        // a second toggle that starts on gives way to the first
        if (toggle.IsOn)
            for (int i = 0; i < toggles.Count; i++)
                if (toggles[i] != toggle && toggles[i].IsOn)
                {
                    toggle.SetIsOnWithoutNotify(false);
                    break;
                }
    }

    internal void Remove(Toggle toggle) => toggles.RemoveSame(toggle);

    /// <summary>Switches the others off; a quiet change stays quiet for them too.</summary>
    internal void SwitchedOn(Toggle toggle, bool notify)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != toggle && toggles[i].IsOn)
            {
                if (notify)
                    toggles[i].IsOn = false;
                else
                    toggles[i].SetIsOnWithoutNotify(false);
            }
    }
}
