namespace DuskHouse.Engine;

/// <summary>
/// Draws a frame once the host has updated it: the window draws the cameras, the debug lines and then the screen
/// (<see cref="EngineHost.DrawScreen"/>); a headless run draws only the screen, into a painter that keeps nothing.
/// </summary>
public interface IFrameRenderer
{
    void Render(EngineHost host);
}
