using DuskHouse.Engine;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>
/// A scene's interface root: owns the full-screen views and their stack (index 0 is the top), the smaller GUI
/// components, and the one screen controller that runs the interface.
/// </summary>
public class Frontend : BaseBehaviour, ISceneObject
{
    /// <summary>The view opened when the scene starts; may be empty.</summary>
    [Serialized] View? m_DefaultView;

    readonly List<View> m_Views = new(16);
    readonly List<View> m_Opened = new(8);
    readonly List<GUIBehaviour> m_Behaviours = new(32);
    readonly List<View> m_Closing = new(8);
    readonly List<Localization.LocalizedText> m_Texts = new(64);
    IScreenController? m_ScreenController;
    AudioSource? m_AudioSource;
    Action<View>? m_OnViewClosed;

    public GameplayDirector? GameplayDirector { get; private set; }
    public IScene? Scene { get; private set; }
    public IScreenController? ScreenController => m_ScreenController;

    /// <summary>The front end's own source, for every interface sound.</summary>
    public AudioSource? AudioSource => m_AudioSource;
    public IReadOnlyList<View> OpenedViews => m_Opened;

    /// <summary>Unknown in a menu scene; the level's input controller type in a level.</summary>
    public EControllerType ControllerType => GameplayDirector == null ? EControllerType.Unknown : GameplayDirector.ControllerType;

    public bool IsReadyForActivation
    {
        get
        {
            for (int i = 0; i < m_Behaviours.Count; i++)
                if (!m_Behaviours[i].IsInitialized)
                    return false;
            for (int i = 0; i < m_Views.Count; i++)
                if (!m_Views[i].IsInitialized)
                    return false;
            return true;
        }
    }

    void ISceneObject.Initialize(IScene scene)
    {
        Scene = scene;
        Initialize();
    }

    void ISceneObject.Start(IScene scene) { }

    public void Initialize()
    {
        m_AudioSource = GetComponent<AudioSource>();
        GameplayDirector = World.FindObjectOfType<GameplayDirector>(includeInactive: true);
        m_OnViewClosed ??= OnViewClosed;

        m_Views.Clear();
        SceneObject.GetComponentsInChildren(m_Views, includeInactive: true);
        for (int i = 0; i < m_Views.Count; i++)
            m_Views[i].Initialize(this, m_OnViewClosed);

        m_Behaviours.Clear();
        SceneObject.GetComponentsInChildren(m_Behaviours, includeInactive: true);
        for (int i = 0; i < m_Behaviours.Count; i++)
            m_Behaviours[i].Initialize(this);

        m_ScreenController = SceneObject.GetComponentInChildren<IScreenController>(includeInactive: true);
        m_ScreenController?.Initialize(this);

        // the hidden pages' labels get their texts now, so they are laid out with the scene, not when a page opens
        m_Texts.Clear();
        SceneObject.GetComponentsInChildren(m_Texts, includeInactive: true);
        for (int i = 0; i < m_Texts.Count; i++)
            m_Texts[i].ShowNow();
        m_Texts.Clear();

        if (m_DefaultView != null)
        {
            m_DefaultView.Show();
            m_Opened.Add(m_DefaultView);
        }
    }

    public void Deinitialize()
    {
        m_Opened.Clear();
        for (int i = 0; i < m_Views.Count; i++)
            m_Views[i].Deinitialize();
        for (int i = 0; i < m_Behaviours.Count; i++)
            m_Behaviours[i].Deinitialize();
        m_ScreenController?.Deinitialize();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_ScreenController?.Deinitialize();
    }

    /// <summary>Closes every open view and opens the T view alone.</summary>
    public T? Show<T>() where T : View
    {
        var view = GetView<T>();
        if (view == null)
            return null;
        CloseAllViews();
        view.Show();
        m_Opened.Add(view);
        return view;
    }

    /// <summary>Opens the T view on top of the open ones; a view already open moves to the top instead of opening twice.</summary>
    public T? Push<T>() where T : View
    {
        var view = GetView<T>();
        if (view == null)
            return null;
        int at = m_Opened.IndexOfSame(view);
        if (at >= 0)
        {
            m_Opened.RemoveAt(at);
            m_Opened.Insert(0, view);
            return view;
        }
        view.Show();
        m_Opened.Insert(0, view);
        return view;
    }

    /// <summary>Closes the top view and opens the new top again.</summary>
    public void Pop()
    {
        if (m_Opened.Count == 0)
            return;
        m_Opened[0].Close();
        if (m_Opened.Count > 0)
            m_Opened[0].Show();
    }

    public void Close<T>() where T : View
    {
        for (int i = 0; i < m_Opened.Count; i++)
        {
            if (m_Opened[i].GetType() == typeof(T))
            {
                m_Opened[i].Close();
                return;
            }
        }
    }

    /// <summary>Some open view is a T or derives from it.</summary>
    public bool IsDisplayed<T>() where T : View
    {
        for (int i = 0; i < m_Opened.Count; i++)
            if (m_Opened[i] is T)
                return true;
        return false;
    }

    /// <summary>
    /// Closes every open view, the last entry first. A closing view may close others from its hooks, so the views
    /// are taken from a snapshot and each one still open is closed exactly once.
    /// </summary>
    public void CloseAllViews()
    {
        m_Closing.Clear();
        m_Closing.AddRange(m_Opened);
        for (int i = m_Closing.Count - 1; i >= 0; i--)
        {
            var view = m_Closing[i];
            if (view.IsOpened && m_Opened.ContainsSame(view))
                view.Close();
        }
        m_Closing.Clear();
        m_Opened.Clear();
    }

    public void ExitGame() => Application.Quit();

    /// <summary>The view whose exact type is T, first in discovery order.</summary>
    public T? GetView<T>() where T : View => (T?)GetView(typeof(T));

    public View? GetView(Type type)
    {
        for (int i = 0; i < m_Views.Count; i++)
            if (m_Views[i].GetType() == type)
                return m_Views[i];
        return null;
    }

    void OnViewClosed(View view) => m_Opened.RemoveSame(view);
}
