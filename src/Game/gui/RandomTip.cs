using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;
using Game.Localization;

namespace Game.GUI;

/// <summary>Shows one text, chosen at random from a list of ids, each time its object is shown (a tip on the loading screen).</summary>
public sealed class RandomTip : BaseBehaviour
{
    public int[] TextIDs = [];

    protected override void OnEnable()
    {
        base.OnEnable();
        var label = GetComponent<Label>();
        if (label == null || TextIDs.Length == 0)
            return;
        label.Text = LocalizationManager.Instance.GetText(TextIDs[Host.Random.Range(0, TextIDs.Length)]);
    }
}
