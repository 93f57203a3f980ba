namespace DuskHouse.Engine;

/// <summary>
/// A subsystem that the host drives each frame (physics, animation, audio, interface, navigation). The host
/// registers the engine's systems when it is made and the game adds its own in one place; each runs at the slot
/// it was registered with (<see cref="SystemOrder"/>). Nothing creates a system by touching it.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Once, when the system is registered with its host.</summary>
    void Attach(EngineHost host) { }

    /// <summary>At the start of a frame, before the fixed steps (input sampling).</summary>
    void BeginFrame() { }

    /// <summary>After the behaviours' fixed hooks of one fixed step (the physics step).</summary>
    void FixedStep(float dt) { }

    /// <summary>After the frame hooks and routines, before the late hooks (the animation pass).</summary>
    void AfterFrame() { }

    /// <summary>After the late hooks, before drawing (audio, listener, interface layout).</summary>
    void AfterLateFrame() { }

    /// <summary>When a scene is unloaded, after its objects were destroyed.</summary>
    void SceneUnloaded(Scene scene) { }

    void Shutdown() { }
}
