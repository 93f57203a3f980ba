namespace Game;

/// <summary>The lessons of the tutorial, in the order they are offered.</summary>
public enum ETutorialType
{
    Movement = 0,
    Look = 1,
    Crouch = 2,
    TakeItem = 3,
    DropItem = 4,
    Hide = 5,
}
