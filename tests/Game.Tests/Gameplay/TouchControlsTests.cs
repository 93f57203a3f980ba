/*
 * Drives the on-screen move stick with a simulated mouse in the shipped House scene. Holding left
 * Alt frees the cursor, so a drag on the stick must walk the player while the mouse movement that
 * comes with it leaves the view alone. Letting go of Alt must lock the cursor again.
 */
using System.Numerics;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game;
using Game.Localization;

namespace DuskHouse.Game.Tests.Gameplay;

public class TouchControlsTests
{
    [Fact]
    public void Holding_alt_lets_the_mouse_drag_the_on_screen_stick_without_turning_the_view()
    {
        using var t = TestHost.OnGameContent();
        LocalizationManager.Instance.Load("en");
        t.Host.Scenes.LoadSceneNow("House");
        // Before the handover the player would not respond, and the walking check would fail.
        t.Seconds(3.8f); // the round start hands over control after 3.5 s
        var player = World.FindObjectOfType<global::Game.Gameplay.Player>()!;
        var stick = World.Find("scene/Frontend/Touch Controls/Move Stick")!.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(stick.X + stick.Width / 2, stick.Y + stick.Height / 2);
        var start = player.Position;
        float yaw = player.Transform.EulerAngles.Y;

        var input = t.Host.Input;
        input.SetKey(Key.LeftAlt, true);
        // Frames must run between the input steps, since the game only reacts to changed keys and
        // buttons when it steps.
        t.Frames(2);
        Assert.False(Application.CursorLocked);
        input.SetMousePosition(centre);
        input.SetMouseButton(MouseButton.Left, true);
        t.Frames(2);
        for (int i = 0; i < 10; i++)
        {
            // push the stick up, as a finger would; the mouse movement must not look around
            input.SetMousePosition(centre - new Vector2(0, 8 * (i + 1)));
            // Adds up to 400 sideways over the ten frames, enough to show in the yaw if it reached
            // the view.
            input.AddMouseDelta(new Vector2(40, -8));
            t.Frames(1);
        }
        var joystick = World.Find("scene/Frontend/Touch Controls/Move Stick")!.GetComponent<TouchJoystick>()!;
        Assert.True(joystick.IsHeld, $"stick not held; centre {centre}, rect {stick}");
        Assert.True(joystick.Value.Y > 0.2f, $"stick value {joystick.Value}");
        // Keeps the stick held long enough to cover the half metre checked below.
        t.Seconds(0.5f);
        input.SetMouseButton(MouseButton.Left, false);
        input.SetKey(Key.LeftAlt, false);
        t.Frames(2);

        Assert.True(Vector3.Distance(start, player.Position) > 0.5f, "the stick did not walk the player");
        Assert.Equal(yaw, player.Transform.EulerAngles.Y, 1);
        Assert.True(Application.CursorLocked);
    }
}
