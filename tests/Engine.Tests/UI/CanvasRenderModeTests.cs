/*
 * Checks that a ScreenSpaceCamera canvas is drawn by DrawInPicture and left out of DrawScreen, and
 * that a canvas with its render mode untouched does the reverse. The two widgets differ in size,
 * so the sizes a PainterProbe notes tell which canvas was drawn.
 */
using System.Numerics;
using DuskHouse.Engine.UI;

namespace DuskHouse.Engine.Tests.UI;

public class CanvasRenderModeTests
{
    [Fact]
    public void A_canvas_drawn_with_the_camera_draws_in_the_picture_pass_and_never_over_it()
    {
        using var ui = new UIFixture();
        var overlay = ui.Canvas("Overlay");
        UIFixture.Widget<Image>(overlay, "Panel", 0, 0, 300, 100).Color = Color.White;
        var backdrop = ui.Canvas("Backdrop", sortOrder: 5);
        backdrop.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        UIFixture.Widget<Image>(backdrop, "Veil", 0, 0, 500, 720).Color = new Color(0, 0, 0, 0.6f);
        ui.Frames(1);

        var picture = new PainterProbe();
        ui.Host.DrawInPicture(picture);
        Assert.Equal([new Vector2(500, 720)], picture.Filled);

        var screen = new PainterProbe();
        ui.Host.DrawScreen(screen);
        Assert.Equal([new Vector2(300, 100)], screen.Filled);

        // with no such canvas shown the picture pass draws nothing
        backdrop.SetActive(false);
        // The probe only adds to Filled, so the 500 by 720 entry would otherwise fail the check
        // below.
        picture.Filled.Clear();
        ui.Host.DrawInPicture(picture);
        Assert.Empty(picture.Filled);
    }
}
