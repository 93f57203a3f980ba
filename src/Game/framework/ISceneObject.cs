namespace Game.Gameplay;

/// <summary>A scene object of the two-phase start: initialized by the scene root, polled until ready, then started.</summary>
public interface ISceneObject
{
    void Initialize(IScene scene);
    void Start(IScene scene);
    bool IsReadyForActivation { get; }
}
