namespace Game.GUI;

/// <summary>The one component that runs a scene's interface: the in-game screen in a level, the start screen in a menu.</summary>
public interface IScreenController
{
    void Initialize(Frontend frontend);
    void Deinitialize();
}
