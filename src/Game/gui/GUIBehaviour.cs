/*
 * Gives interface components a lifecycle run by their Frontend, which is handed over in
 * Initialize; subclasses fill in the hooks.
 */
using Game.Gameplay;

namespace Game.GUI;

/// <summary>A smaller interface component owned by the front end (a HUD control and the like), on its own object.</summary>
public class GUIBehaviour : BaseBehaviour
{
    public bool IsInitialized { get; internal set; }
    public Frontend? Frontend { get; internal set; }

    public void Initialize(Frontend frontend)
    {
        // Assigned before the hook so OnInitialize can use it; the flag rises last, and
        // Frontend.IsReadyForActivation waits for it.
        Frontend = frontend;
        OnInitialize();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        OnDeinitialize();
        IsInitialized = false;
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        OnShow();
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        OnHide();
    }

    /// <summary>
    /// Changes the active state without running OnShow or OnHide.
    /// </summary>
    public new void SetActive(bool isActive) => SceneObject.SetActive(isActive);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Deinitialize clears the flag, so its cleanup hook is not repeated here.
        if (IsInitialized)
            OnDeinitialize();
    }

    protected internal virtual void OnInitialize() { }
    protected internal virtual void OnDeinitialize() { }
    protected virtual void OnShow() { }
    protected virtual void OnHide() { }
}
