using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>Something whose position the enemy investigates when it makes a noise.</summary>
public interface IAttractivePoint
{
    Transform Transform { get; }
}
