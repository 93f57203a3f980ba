namespace DuskHouse.Engine;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, at the window's own resolution.</summary>
    ScreenSpaceOverlay,

    /// <summary>
    /// Into the main camera's picture before its effects: at the 3D view's resolution, under the vignette. Right
    /// for broad shading such as a veil over the scene, which costs a quarter as many pixels there; wrong for text.
    /// </summary>
    ScreenSpaceCamera,
}
