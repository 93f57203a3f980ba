using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Localization;
using Game.Settings;

namespace Game.GUI;

/// <summary>
/// The game options of the chosen mode: the difficulty (a list built from the settings asset's table), its
/// description, the extra-locks switch, and the button that starts the level. Reopened in the same mode it keeps
/// the player's last choice; in the other mode it starts from that mode's default entry. The full-resolution
/// switch is the game's render quality (<see cref="RenderQuality"/>), the same in both modes.
/// </summary>
public class GameOptionsView : MenuView, IContentChecked
{
    /// <summary>Shows the chosen mode's name ("TextMode"), when the page has one.</summary>
    [Serialized] Label? m_ModeTitle;

    /// <summary>Text ids of the mode names shown in the title.</summary>
    [Serialized] int m_NormalModeTextID = 1001;
    [Serialized] int m_DarkModeTextID = 1002;

    Dropdown? m_Dropdown;
    Label? m_Description;
    Toggle? m_ToggleExtraLocks;
    Toggle? m_ToggleFullResolution;
    DificultySettings[] m_Difficulties = [];
    // each difficulty's description as shown, made when the page is set up, not when a difficulty is picked
    string[] m_Descriptions = [];
    bool m_IsInitialized;
    EGameMode m_LastGameMode;
    bool m_DropdownWasOpen;
    Action<int>? m_OnDropdown;
    Action<bool>? m_OnToggle;
    Action<bool>? m_OnFullResolution;

    public Dropdown? Dropdown => m_Dropdown;
    public Label? Description => m_Description;
    public Toggle? ToggleExtraLocks => m_ToggleExtraLocks;

    // the page is nothing without its difficulty list, its description and its extra-locks switch
    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (SceneObject.GetComponentInChildren<Dropdown>(includeInactive: true) == null)
            throw check.Fail($"{Name} needs a Dropdown among its children for the difficulty");
        if (FindLabel("TextDescription") == null)
            throw check.Fail($"{Name} needs a child 'TextDescription' with a Label for the difficulty's description");
        if (SceneObject.Transform.FindDeep("ToggleExtraLocks")?.SceneObject.GetComponent<Toggle>() == null)
            throw check.Fail($"{Name} needs a child 'ToggleExtraLocks' with a Toggle");
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        m_Dropdown = SceneObject.GetComponentInChildren<Dropdown>(includeInactive: true);
        m_Description = FindLabel("TextDescription");
        m_ModeTitle ??= FindLabel("TextMode");
        m_ToggleExtraLocks = SceneObject.Transform.FindDeep("ToggleExtraLocks")?.SceneObject.GetComponent<Toggle>();
        m_Difficulties = SettingsManager.Instance.GameSettings.Dificulties ?? [];
        m_IsInitialized = false;

        m_OnToggle ??= OnToggleExtraLocksValueChanged;
        m_OnDropdown ??= OnDropdownValueChanged;
        m_ToggleExtraLocks?.OnValueChanged.AddListener(m_OnToggle);
        m_ToggleFullResolution = SceneObject.Transform.FindDeep("ToggleFullResolution")?.SceneObject.GetComponent<Toggle>();
        m_OnFullResolution ??= RenderQuality.SetFullResolution;
        m_ToggleFullResolution?.OnValueChanged.AddListener(m_OnFullResolution);
        if (m_Dropdown != null)
        {
            m_Dropdown.OnValueChanged.AddListener(m_OnDropdown);
            m_Dropdown.ClearOptions();
            var labels = new List<string>(m_Difficulties.Length);
            for (int i = 0; i < m_Difficulties.Length; i++)
                labels.Add(m_Difficulties[i] == null ? "" : LocalizationManager.Instance.GetText(m_Difficulties[i].LabelID));
            m_Dropdown.AddOptions(labels);
        }
        m_Descriptions = new string[m_Difficulties.Length];
        for (int i = 0; i < m_Difficulties.Length; i++)
        {
            if (m_Difficulties[i] == null)
                continue;
            m_Descriptions[i] = GetFormatedText(LocalizationManager.Instance.GetText(m_Difficulties[i].DescriptionID));
            m_Description?.PrepareText(m_Descriptions[i]);
        }
    }

    protected override void OnDeinitialize()
    {
        base.OnDeinitialize();
        if (m_OnToggle != null)
            m_ToggleExtraLocks?.OnValueChanged.RemoveListener(m_OnToggle);
        if (m_OnFullResolution != null)
            m_ToggleFullResolution?.OnValueChanged.RemoveListener(m_OnFullResolution);
        if (m_OnDropdown != null)
            m_Dropdown?.OnValueChanged.RemoveListener(m_OnDropdown);
    }

    protected override void OnOpen()
    {
        base.OnOpen();
        SetInitialValues();
    }

    /// <summary>Puts the page in its starting state for the current mode, unless it already is in that mode.</summary>
    public void SetInitialValues()
    {
        var mode = UserSettings.GameMode;
        // one choice for the whole game, so it shows what is stored whichever mode opened the page
        m_ToggleFullResolution?.SetIsOnWithoutNotify(RenderQuality.GetFullResolution());
        if (m_ModeTitle != null)
            m_ModeTitle.Text = LocalizationManager.Instance.GetText(mode == EGameMode.Dark ? m_DarkModeTextID : m_NormalModeTextID);
        if (m_IsInitialized && m_LastGameMode == mode)
            return;
        int index = mode == EGameMode.Normal ? 1 : 2;
        // a table shorter than the default entry falls back to its last row rather than reading past the end
        if (index >= m_Difficulties.Length)
            index = m_Difficulties.Length - 1;
        if (index >= 0)
        {
            m_Dropdown?.SetValueWithoutNotify(index);
            SelectDifficulty(index);
        }
        else if (m_Description != null)
        {
            m_Description.Text = "";
        }
        m_ToggleExtraLocks?.SetIsOnWithoutNotify(UserSettings.GetExtraLocks());
        m_LastGameMode = mode;
        m_IsInitialized = true;
    }

    public void OnDropdownValueChanged(int index)
    {
        if (index >= 0 && index < m_Difficulties.Length)
            SelectDifficulty(index);
    }

    /// <summary>Stores the difficulty at <paramref name="index"/> of the table and shows its description.</summary>
    void SelectDifficulty(int index)
    {
        var settings = m_Difficulties[index];
        if (settings == null)
            return;
        UserSettings.SetDifficulty(settings.Type);
        if (m_Description != null)
            m_Description.Text = m_Descriptions[index];
    }

    public void OnToggleExtraLocksValueChanged(bool value) => UserSettings.SetExtraLocks(value);

    /// <summary>Every full stop becomes three line breaks, so each sentence of a description stands apart.</summary>
    public static string GetFormatedText(string text) => text.Replace(".", "\n\n\n", StringComparison.Ordinal);

    public override void OnUpdate()
    {
        base.OnUpdate();
        // read after the base: the cancel that closes an open list must not also leave the page
        m_DropdownWasOpen = m_Dropdown != null && m_Dropdown.IsExpanded;
    }

    protected override bool CanGoBack() => !m_DropdownWasOpen && (m_Dropdown == null || !m_Dropdown.IsExpanded);

    Label? FindLabel(string name) => SceneObject.Transform.FindDeep(name)?.SceneObject.GetComponent<Label>();
}
