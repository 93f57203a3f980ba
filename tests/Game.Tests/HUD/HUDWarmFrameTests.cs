using DuskHouse.Engine;
using Game.GUI;

namespace DuskHouse.Game.Tests.HUD;

public class HUDWarmFrameTests
{
    static long Allocated(HUDRoom room, int frames)
    {
        long total = 0;
        var where = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            room.Frames(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0) where.Add($"{i}:{d}");
            total += d;
        }
        if (total > 0) Console.WriteLine("ALLOC " + string.Join(" ", where));
        return total;
    }

    [Theory]
    [InlineData(HUDInputMode.KeyboardMouse)]
    [InlineData(HUDInputMode.Gamepad)]
    [InlineData(HUDInputMode.Touch)]
    public void A_warm_frame_of_the_HUD_allocates_nothing_with_a_prompt_a_held_item_a_thought_and_the_pause_menu(HUDInputMode mode)
    {
        using var room = new HUDRoom(mode);
        room.TakeKey();
        room.Player.GetComponent<LookControl>()!.Turn(90f, 0f); // the cupboard door's prompt
        room.Seconds(4f); // the round's first thought is on screen
        Assert.NotNull(room.Screen.InteractionControl!.Interaction);
        Assert.True(room.Screen.MessageControl!.IsShowingText);
        room.Frames(60);
        Assert.Equal(0, Allocated(room, 120));

        room.Screen.ShowPauseMenu();
        room.Frames(60);
        Assert.Equal(0, Allocated(room, 120));
    }
}
