namespace DuskHouse.Engine;

/// <summary>A component on a character body's object, told of every collider the body ran into during a move.</summary>
public interface ICharacterHitReceiver
{
    void OnCharacterHit(CharacterHit hit);
}
