namespace DuskHouse.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are the reference resolution, scaled to the window by width and height.</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> window pixels.</summary>
    ConstantPixelSize,
}
