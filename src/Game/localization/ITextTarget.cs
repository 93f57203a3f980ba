namespace Game.Localization;

/// <summary>Whatever shows a <see cref="LocalizedText"/>'s text on screen: a label widget, or a test probe.</summary>
public interface ITextTarget
{
    void SetDisplayText(string text);
}
