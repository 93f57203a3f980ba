namespace Game.Gameplay;

/// <summary>A helper of the director (spawning, audio, effects, traps, scary objects, tutorial).</summary>
public abstract class GameplayManager : BaseBehaviour
{
    public GameplayDirector? GameplayDirector { get; set; }

    public virtual void OnInitialize(GameplayDirector director) { }

    public virtual void OnStartGameplay() { }

    public void Initialize(GameplayDirector director)
    {
        GameplayDirector = director;
        OnInitialize(director);
    }

    public void StartGameplay() => OnStartGameplay();
}
