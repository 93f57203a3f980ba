using DuskHouse.Engine;
using Game.Gameplay;

namespace Game;

/// <summary>
/// A persistent app object: quits the app and keeps a counter in the preferences under "Counter". A second copy
/// removes its whole root object, so the first one stays.
/// </summary>
public class Main : BaseBehaviour
{
    public const string COUNTER_KEY = "Counter";

    /// <summary>The counter as last saved or loaded.</summary>
    public int counter;

    [ThreadStatic] static Main? s_Instance;
    EngineHost? m_Host;

    public static Main? instance
    {
        get
        {
            var i = s_Instance;
            return i != null && !i.IsDestroyed && ReferenceEquals(i.m_Host, EngineHost.Current) ? i : null;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Host = Host;
        if (instance is { } existing && existing != this)
        {
            World.Destroy(Transform.Root.SceneObject);
            return;
        }
        s_Instance = this;
        World.KeepAlive(SceneObject);
    }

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
