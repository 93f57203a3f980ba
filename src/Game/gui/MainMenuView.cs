namespace Game.GUI;

/// <summary>A plain view, told apart by its type.</summary>
public class MainMenuView : View
{
}
