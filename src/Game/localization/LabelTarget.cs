using DuskHouse.Engine.UI;

namespace Game.Localization;

/// <summary>Lets a localized text write into an interface label.</summary>
public sealed class LabelTarget : ITextTarget
{
    readonly Label m_Label;

    LabelTarget(Label label) => m_Label = label;

    public static LabelTarget? For(Label? label) => label == null ? null : new LabelTarget(label);

    public void SetDisplayText(string text) => m_Label.Text = text;
}
