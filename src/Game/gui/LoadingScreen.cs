using Game.Gameplay;

namespace Game.GUI;

/// <summary>A screen that carries the player into a level and remembers the menu to come back to.</summary>
public abstract class LoadingScreen : BaseBehaviour
{
    /// <summary>The scene the level returns to when it ends; the level root copies it when it loads.</summary>
    public string? StartSceneName { get; set; }
}
