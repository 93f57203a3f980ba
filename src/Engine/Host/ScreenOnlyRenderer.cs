namespace DuskHouse.Engine;

/// <summary>
/// The renderer of headless runs and tests: no world is drawn, but the overlay hooks and the interface run
/// exactly as they do in the window, into a painter that keeps nothing and has the platform's screen size.
/// </summary>
public sealed class ScreenOnlyRenderer : IFrameRenderer
{
    readonly NullPainter painter = new();

    public void Render(EngineHost host)
    {
        painter.Width = Math.Max(1, host.Platform.ScreenWidth);
        painter.Height = Math.Max(1, host.Platform.ScreenHeight);
        host.DrawInPicture(painter);
        host.DrawScreen(painter);
    }
}
