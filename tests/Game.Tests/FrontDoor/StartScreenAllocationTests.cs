/*
 * Measures the bytes allocated on the test's thread while the real start screen opens its options
 * page and each difficulty is picked for the first time. Step measures the action and then ten
 * frames after it one by one, and records every part that allocated. The final checks read the
 * description label, so a run in which the picks did nothing cannot pass as free of allocation.
 */
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using DuskHouse.Tests.Shared;
using Game.GUI;
using Game.Localization;
using Game.Settings;

namespace DuskHouse.Game.Tests.FrontDoor;

[Collection(AllocationCollection.Name)]
public class StartScreenAllocationTests
{
    static T Widget<T>(string path) where T : Component => World.Find(path)!.GetComponent<T>()!;

    [Fact]
    public void Opening_the_game_options_and_picking_each_difficulty_allocate_nothing()
    {
        using var t = TestHost.OnGameContent();
        LocalizationManager.Instance.Load("en");
        t.Host.Scenes.LoadSceneNow("StartScreen");
        // Lets the scene start up before anything is measured.
        t.Seconds(1f);
        var allocated = new List<(string Step, int Frame, long Bytes)>(64);
        void Step(string step, Action act)
        {
            // Frame 0 is the action alone; frames 1 to 10 catch work it put off.
            for (int frame = 0; frame <= 10; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (frame == 0)
                    act();
                else
                    t.Frames(1);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0)
                    allocated.Add((step, frame, bytes));
            }
        }

        // the first time the page opens and each difficulty is picked, as a player does
        Step("the mode", () => Widget<Button>("ButtonNormal").Press());
        var dropdown = Widget<Dropdown>("Dropdown");
        var difficulties = SettingsManager.Instance.GameSettings.Dificulties!;
        for (int i = 0; i < difficulties.Length; i++)
        {
            // The delegate and its captured index are created before Step takes its first reading,
            // so they are not counted.
            int index = i;
            Step("a difficulty", () => dropdown.Value = index);
        }

        var description = World.Find("TextDescription")!.GetComponent<Label>()!;
        var last = difficulties[^1];
        Assert.Equal(GameOptionsView.GetFormatedText(LocalizationManager.Instance.GetText(last.DescriptionID)), description.Text);
        Assert.True(description.LineCount > 1, "the description is laid out over several lines");
        Assert.True(allocated.Count == 0, "allocated: " + string.Join(", ", allocated));
    }
}
