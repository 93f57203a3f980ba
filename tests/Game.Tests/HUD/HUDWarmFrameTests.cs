/*
 * Guards the HUD against per-frame garbage in each of the three input modes. The test fills the
 * screen with a prompt, a held item and a thought, lets it warm up, measures 120 frames, and then
 * does the same with the pause menu open.
 */
using DuskHouse.Engine;
using Game.GUI;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Game.Tests.HUD;

[Collection(AllocationCollection.Name)]
public class HUDWarmFrameTests
{
    /// <summary>Runs the frames one by one and fails naming the frames that allocated and how much.</summary>
    static void AssertNoAllocation(HUDRoom room, int frames)
    {
        // Sized for the worst case of one entry per frame, so the list does not grow, and so
        // allocate, inside the measured code.
        var where = new List<(int Frame, long Bytes)>(frames);
        long total = DuskHouse.Tests.Shared.SteadyAllocation.Bytes(() =>
        {
            where.Clear();
            // Clearing the list first means that, if the delegate is run again, the failure
            // message names the frames of the last run only.
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                room.Frames(1);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0)
                    where.Add((i, bytes));
            }
        });
        Assert.True(total == 0, "allocated in frames " + string.Join(", ", where));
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
        // Sixty unmeasured frames keep first-time work out of the count.
        room.Frames(60);
        AssertNoAllocation(room, 120);

        room.Screen.ShowPauseMenu();
        room.Frames(60);
        AssertNoAllocation(room, 120);
    }
}
