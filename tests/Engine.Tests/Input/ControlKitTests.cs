/*
 * Drives LookControl and MoveControl with simulated mouse, gamepad and key input and checks the
 * resulting turn, pitch and velocity. Sensitivity and speed are set by axis name through
 * InputAxes, the devices are fed through the host's Input, and the frames that follow let the
 * controls act on both.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.Input;

public class ControlKitTests
{
    [Fact]
    public void Look_sensitivity_turns_the_body_and_tilts_the_camera_within_limits()
    {
        using var t = new TestHost();
        var body = new SceneObject("Body");
        var camera = new SceneObject("Camera");
        // Yaw goes to the body and pitch to this child, so the two can be checked apart.
        camera.Transform.SetParent(body.Transform, false);
        var look = body.AddComponent<LookControl>();
        look.PitchTarget = camera.Transform;
        InputAxes.SetAxisSensitivity("HorizontalLook", 3f);
        // 100 pixels at 0.1 per pixel and sensitivity 100 ask for 1000 degrees of pitch, far
        // beyond the limit, while the horizontal 100 x 0.1 x 3 gives exactly 30.
        InputAxes.SetAxisSensitivity("VerticalLook", 100f);

        t.Host.Input.AddMouseDelta(new Vector2(100, -100));   // right and up; 0.1 per pixel
        t.Frames(1);

        Assert.Equal(30f, body.Transform.EulerAngles.Y, 2);
        Assert.Equal(-80f, look.Pitch, 2);                       // clamped looking up
        Assert.Equal(0f, body.Transform.EulerAngles.X, 2);       // the body stays level
    }

    [Fact]
    public void A_gamepad_stick_turns_the_view_at_a_rate_beside_the_mouse()
    {
        using var t = new TestHost();
        var body = new SceneObject("Body");
        var look = body.AddComponent<LookControl>();
        look.StickHorizontalAxis = "LookX";
        InputAxes.SetAxisSensitivity("HorizontalLook", 15f);
        t.Host.Input.SetGamepadConnected(0, true);
        t.Host.Input.SetGamepadAxis(0, GamepadAxis.RightX, 1f);
        t.Frames(50); // one second at full deflection: 15 x 10 degrees
        Assert.Equal(150f, body.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void Axis_speed_sets_how_fast_the_move_control_walks()
    {
        using var t = new TestHost();
        var body = new SceneObject("Body");
        // With a yaw of 90 the walking speed must show up on X and leave Z at zero, which proves
        // that movement follows the body's facing and not the world axes.
        body.Transform.EulerAngles = new Vector3(0, 90, 0);      // facing +X
        var move = body.AddComponent<MoveControl>();
        InputAxes.SetAxisSpeed("VerticalMovement", 2.5f);
        t.Host.Input.SetKey(Key.W, true);
        t.Frames(30);                                          // past the keys' ramp-up
        Assert.Equal(2.5f, move.Velocity.X, 2);
        Assert.Equal(0f, move.Velocity.Z, 2);
    }
}
