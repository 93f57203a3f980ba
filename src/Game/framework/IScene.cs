namespace Game.Gameplay;

/// <summary>The root component of a scene: initializes its scene objects, reports when they are ready, starts them.</summary>
public interface IScene
{
    bool IsReady { get; }
    void Initialize();
    void Start();
}
