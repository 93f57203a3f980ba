namespace DuskHouse.Engine;

/// <summary>
/// A subsystem that the host drives each frame (physics, animation, audio, interface, navigation).
/// Systems are created on first use through <see cref="EngineHost.GetSystem{T}"/> and run in <see cref="Order"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order { get; }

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
