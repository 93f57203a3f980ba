namespace DuskHouse.Engine;

/// <summary>A system that draws over the 3D view each frame (the interface canvases, the touch controls).</summary>
public interface IScreenLayer
{
    /// <summary>Lower draws first.</summary>
    int ScreenOrder { get; }

    void DrawScreen(IPainter2D painter);
}
