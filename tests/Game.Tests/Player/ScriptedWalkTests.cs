using System.Numerics;
using DuskHouse.Engine;
using Game;

namespace DuskHouse.Game.Tests.Player;

public class ScriptedWalkTests
{
    [Fact]
    public void W_walks_the_player_forward_and_the_mouse_turns_it_in_the_test_room()
    {
        using var room = new PlayerRoom();
        var start = room.Player.Position;
        // the same timeline format as --input, counted from the first frame after the round start
        var script = InputScript.Parse([
            "0.0 key down W",
            "1.0 key up W",
            "1.5 mouse move 600 0 0.5",
            "2.5 quit",
        ], "walk");
        float elapsed = 0f;
        while (!script.QuitReached)
        {
            elapsed += 0.02f;
            script.Apply(room.Host.Input, elapsed, 0.02f);
            room.Frames(1);
        }
        var moved = room.Player.Position - start;
        // the settings' walking speed of 4 m/s straight ahead (+Z) for the second W is held, stopping when it is
        // let go, feet on the floor
        Assert.InRange(moved.Z, 3.9f, 4.1f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.05f);
        Assert.InRange(room.Player.Position.Y, 0f, 0.05f);
        // 600 pixels at the default sensitivity of 15 and 0.1 degree per unit: 90 degrees to the right
        Assert.Equal(90f, MathUtil.WrapAngle(room.Player.Transform.EulerAngles.Y), 0);
        Assert.Empty(room.Problems);
    }
}
