using DuskHouse.Engine;
using Game.Gameplay;
using Game.GUI;

namespace DuskHouse.Game.Tests.HUD;

public class TrapEscapeTests
{
    static (HUDRoom Room, Trap Trap, HUDTrapEscapeControl Control) Caught()
    {
        var room = new HUDRoom();
        var trap = room.Get<Trap>("Trap");
        trap.Catch(room.Player);
        room.Frames(1);
        return (room, trap, room.Screen.TrapEscapeControl!);
    }

    /// <summary>Holds F for each span in turn, letting go between them for the gap, and says whether the player got free.</summary>
    [Theory]
    [InlineData(new[] { 3.05f }, 0f, true)]
    [InlineData(new[] { 2.9f }, 0f, false)]
    // two seconds held, one let go (a second given back): two more are needed
    [InlineData(new[] { 2f, 1.9f }, 1f, false)]
    [InlineData(new[] { 2f, 2.05f }, 1f, true)]
    // tapping half of the time never gets anywhere
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, 0.5f, false)]
    public void Holding_the_escape_for_the_disarm_time_in_total_frees_the_player_and_letting_go_gives_it_back(float[] holds, float gap, bool free)
    {
        var (room, trap, control) = Caught();
        using var _ = room;
        Assert.True(room.Player.IsInsideTrap);
        Assert.True(HUDRoom.Shown(control));
        for (int i = 0; i < holds.Length; i++)
        {
            if (i > 0)
                room.Seconds(gap);
            room.Key(Key.F, true);
            room.Seconds(holds[i]);
            room.Key(Key.F, false);
            room.Frames(1);
        }
        Assert.Equal(free, !room.Player.IsInsideTrap);
        Assert.Equal(free, !trap.IsActive);
        Assert.Equal(free, !HUDRoom.Shown(control));
        Assert.Equal(free, room.Player.GetComponent<MoveControl>()!.Active);
    }

    [Fact]
    public void The_progress_fills_while_held_and_a_trap_that_goes_by_itself_takes_the_control_with_it()
    {
        var (room, trap, control) = Caught();
        using var _ = room;
        control.StartDisarmingProcess(); // a finger on the control
        room.Seconds(1.5f);
        Assert.InRange(control.Progress, 0.45f, 0.55f);
        control.EndDisarmingProcess();
        room.Seconds(0.5f);
        Assert.InRange(control.Progress, 0.28f, 0.38f);

        trap.Despawn();
        room.Frames(1);
        Assert.False(HUDRoom.Shown(control));
        Assert.Equal(float.MinValue, control.RemainingDisarmTime);
    }

    [Fact]
    public void A_paused_game_counts_no_escape()
    {
        var (room, _, control) = Caught();
        using var __ = room;
        room.Key(Key.F, true);
        room.Seconds(1f);
        float remaining = control.RemainingDisarmTime;
        room.Director.Pause(true);
        room.Seconds(5f);
        room.Key(Key.F, false); // let go while paused: never reported as going up
        room.Director.Pause(false);
        room.Seconds(0.5f);
        Assert.True(room.Player.IsInsideTrap);
        Assert.InRange(control.RemainingDisarmTime, remaining + 0.45f, remaining + 0.55f);
    }
}
