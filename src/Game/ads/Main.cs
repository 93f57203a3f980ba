using DuskHouse.Engine;
using Game.Gameplay;

namespace Game;

/// <summary>
/// A persistent app object: quits the app and keeps a counter in the preferences under "Counter". A second copy
/// removes its whole root object, so the first one stays.
/// </summary>
public class Main : KeptAcrossScenes<Main>
{
    public const string COUNTER_KEY = "Counter";

    /// <summary>The counter as last saved or loaded.</summary>
    public int counter;


    public static Main? instance => Current;

    // a second copy takes its whole root with it
    protected override SceneObject ObjectToRemove() => Transform.Root.SceneObject;

    public void quit() => Application.Quit();

    public void Save()
    {
        var store = Host.Preferences;
        if (store == null)
            return;
        store.SetInt(COUNTER_KEY, counter);
        store.Save();
    }

    public void Load() => counter = Host.Preferences?.GetInt(COUNTER_KEY, 0) ?? 0;

    public void ResetSaveData()
    {
        counter = 0;
        Save();
    }

    public void RequestToClose() => Log.Info("Attempting to close");
}
