using DuskHouse.Engine;
using Game.Localization;

namespace Game.Gameplay;

/// <summary>The root of a menu scene: initializes its scene objects before the first frame and never starts them.</summary>
public class StartScene : BaseBehaviour, IScene
{
    readonly List<ISceneObject> m_SceneObjects = new(32);

    public bool IsReady => true;

    public override void OnStart()
    {
        base.OnStart();
        // the menu runs in real time even when a paused level was left for it
        Host.Time.TimeScale = 1f;
        Initialize_Internal();
    }

    public void Initialize() => Initialize_Internal();

    public void Start() { }

    protected virtual void Initialize_Internal()
    {
        LocalizationManager.Instance.LoadSystemLanguage();
        m_SceneObjects.Clear();
        SceneObject.GetComponentsInChildren(m_SceneObjects, includeInactive: true);
        for (int i = 0; i < m_SceneObjects.Count; i++)
            m_SceneObjects[i].Initialize(this);
    }
}
