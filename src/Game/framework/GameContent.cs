using DuskHouse.Engine;
using DuskHouse.Engine.UI;

namespace Game;

/// <summary>
/// Registers what the game adds to the engine: its component types, what it makes in code rather than reading from
/// files (sprites, sounds, textures) and its own systems.
/// </summary>
public static class GameContent
{
    /// <summary>Call before the first scene loads: content files refer to these by name.</summary>
    public static void Register(EngineHost host)
    {
        ContentTypes.AddAssembly(typeof(GameContent).Assembly);
        SpriteLibrary.Register(host);
        ProceduralTextures.Register(host);
        SoundBank.Register(host);
        AddSystems(host);
    }

    /// <summary>
    /// The game's systems, after the engine's own (listed in <see cref="EngineHost"/>): one line each, at a slot of
    /// <see cref="SystemOrder"/>, for example <c>host.AddSystem(new EnemyPerception(), SystemOrder.Game);</c>.
    /// </summary>
    static void AddSystems(EngineHost host)
    {
    }
}
