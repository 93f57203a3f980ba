namespace DuskHouse.Engine;

/// <summary>A system that draws over the 3D view each frame (the interface canvases, the touch controls).</summary>
public interface IScreenLayer
{
    /// <summary>Lower draws first.</summary>
    int ScreenOrder { get; }

    void DrawScreen(IPainter2D painter);

    /// <summary>Draws what belongs in the main camera's picture, under its effects; most layers have nothing.</summary>
    void DrawInPicture(IPainter2D painter)
    {
    }
}
