using DuskHouse.Engine;
using DuskHouse.Engine.UI;

namespace Game;

/// <summary>Registers what the game makes in code rather than reading from files: sprites, sounds, textures.</summary>
public static class GameContent
{
    /// <summary>Call before the first scene loads: content files refer to these by name.</summary>
    public static void Register(EngineHost host)
    {
        ContentTypes.AddAssembly(typeof(GameContent).Assembly);
        SpriteLibrary.Register(host);
        ProceduralTextures.Register(host);
        SoundBank.Register(host);
        AnimationSystem.Install(host);
        host.GetSystem<DebugDraw>();
    }
}
