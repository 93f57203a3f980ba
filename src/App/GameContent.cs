using DuskHouse.Engine;

namespace DuskHouse.App;

/// <summary>Registers what the game makes in code rather than reading from files: textures, sprites, sounds.</summary>
public static class GameContent
{
    public static void Register(EngineHost host)
    {
    }
}
