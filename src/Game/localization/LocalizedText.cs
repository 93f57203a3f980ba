using DuskHouse.Engine;
using Game.Gameplay;

namespace Game.Localization;

/// <summary>
/// The text of a label: either a fixed text or a text id looked up in the current language. The resolved text
/// is cached and pushed to the label; a language loaded later (the menu loads it on its first frame) is picked
/// up on the next frame.
/// </summary>
public class LocalizedText : BaseBehaviour
{
    /// <summary>The text id shown; 0 shows <see cref="m_Text"/> instead.</summary>
    [Serialized] int m_TextID;

    /// <summary>The fixed text, used when there is no id.</summary>
    [Serialized] string? m_Text;

    string? m_DisplayText;
    int m_ResolvedVersion = -1;

    /// <summary>The label that shows the text; the first <see cref="ITextTarget"/> on this object unless set.</summary>
    public ITextTarget? Target { get; set; }

    // with no target, the text goes straight to the object's label: no wrapper to make when a panel first opens
    DuskHouse.Engine.UI.Label? m_Label;

    public int TextID
    {
        get => m_TextID;
        set
        {
            if (m_TextID == value)
                return;
            m_TextID = value;
            SetTextDirty();
        }
    }

    /// <summary>The text to display; writing one turns the label into a fixed text.</summary>
    public string Text
    {
        get => GetDisplayText();
        set => SetText(value);
    }

    public override void OnStart()
    {
        base.OnStart();
        ShowNow();
    }

    /// <summary>
    /// Gives the label its text now, before the component's first frame: the front end does this for its hidden
    /// pages when it is set up, so the interface lays their texts out with the scene and opening a page in play
    /// breaks no lines.
    /// </summary>
    public void ShowNow()
    {
        Target ??= GetComponent<ITextTarget>();
        m_Label = Target == null ? GetComponent<DuskHouse.Engine.UI.Label>() : null;
        Push();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        int version = LocalizationManager.Instance.Version;
        if (m_TextID != 0 && m_ResolvedVersion != version)
        {
            m_ResolvedVersion = version;
            SetTextDirty();
        }
    }

    public void SetText(string? text)
    {
        if (m_TextID == 0 && string.Equals(m_Text ?? "", text ?? "", StringComparison.Ordinal))
            return;
        m_Text = text ?? "";
        m_TextID = 0;
        SetTextDirty();
    }

    /// <summary>Drops the cached text so the id is looked up again, and shows the result.</summary>
    public void SetTextDirty()
    {
        m_DisplayText = null;
        if (Target != null || m_Label != null)
            Push();
    }

    string GetDisplayText()
    {
        if (m_DisplayText != null)
            return m_DisplayText;
        var manager = LocalizationManager.Instance;
        m_ResolvedVersion = manager.Version;
        var text = m_TextID != 0 ? manager.GetText(m_TextID) : m_Text ?? "";
        // translators write a line break as backslash-n, since a text lives on one line of its file
        m_DisplayText = text.Replace("\\n", "\n", StringComparison.Ordinal);
        return m_DisplayText;
    }

    void Push()
    {
        if (Target != null)
            Target.SetDisplayText(GetDisplayText());
        else if (m_Label != null)
            m_Label.Text = GetDisplayText();
    }
}
