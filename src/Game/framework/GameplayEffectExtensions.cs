namespace Game.Gameplay;

public static class GameplayEffectExtensions
{
    /// <summary>Activates the effect when there is one; level objects may leave their effect slot empty.</summary>
    public static void SafeActivate(this GameplayEffect? effect)
    {
        if (effect != null)
            effect.Activate();
    }
}
