namespace Game.Gameplay;

// the level's interactive objects, and the win when the way out is used to its finish
public partial class GameplayDirector
{
    readonly List<InteractiveObject> m_InteractiveObjects = new(64);
    readonly List<ScaryObject> m_ScaryObjects = new(16);

    /// <summary>Every interactive object of the level, in hierarchy order (the interaction sensor walks it).</summary>
    public List<InteractiveObject> InteractiveObjects => m_InteractiveObjects;
    public List<ScaryObject> ScaryObjects => m_ScaryObjects;
    public InteractiveObject? FinalObject => m_FinalObject;

    /// <summary>A tutorial is running; the level has no tutorial manager yet, so never.</summary>
    public bool IsTutorial => false;

    /// <summary>
    /// Every gameplay object of the level's scene, inactive ones included, in hierarchy order: below the director
    /// and in the building too, where doorways hang their doors.
    /// </summary>
    void CollectGameplayObjects()
    {
        var scene = SceneObject.Scene;
        if (scene == null)
        {
            Transform.Root.SceneObject.GetComponentsInChildren(m_GameplayObjects, includeInactive: true);
            return;
        }
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            roots[i].GetComponentsInChildren(m_GameplayObjects, includeInactive: true);
    }

    void ClearObjectLists()
    {
        m_InteractiveObjects.Clear();
        m_ScaryObjects.Clear();
    }

    void AddToObjectLists(IGameplayObject gameplayObject)
    {
        if (gameplayObject is InteractiveObject interactive)
            m_InteractiveObjects.Add(interactive);
        else if (gameplayObject is ScaryObject scary)
            m_ScaryObjects.Add(scary);
    }

    void OnInteractiveObjectActivated(object? sender, object? param)
    {
        if (m_FinalObject == null || !ReferenceEquals(sender, m_FinalObject) || !m_FinalObject.IsFinished)
            return;
        IsGameRunning = false;
        EndLevel();
        Scene?.FinishGame(true, false);
    }
}
