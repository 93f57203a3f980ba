/*
 * Gives a screen its life cycle, with empty hooks for subclasses to override. Initialize comes
 * first, supplying the front end and the close callback; Show and Close then open and hide the
 * view, and Deinitialize drops both references. The audio methods borrow the front end's source
 * and do nothing while there is none.
 */
using DuskHouse.Engine;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>A full-screen view of the front end (a menu, the pause screen, a banner), on its own object.</summary>
public class View : BaseBehaviour
{
    Action<View>? m_CloseCallback;

    public Frontend? Frontend { get; private set; }
    public bool IsOpened { get; private set; }
    public bool IsInitialized { get; private set; }

    public void Initialize(Frontend frontend, Action<View> onCloseCallback)
    {
        Frontend = frontend;
        m_CloseCallback = onCloseCallback;
        SceneObject.SetActive(false);
        OnInitialize();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        OnDeinitialize();
        Frontend = null;
        m_CloseCallback = null;
        IsInitialized = false;
    }

    public void Show()
    {
        // Runs before the object is activated, so an override can fill its controls unseen; work
        // that needs the view active belongs in OnOpened.
        OnOpen();
        SceneObject.SetActive(true);
        IsOpened = true;
        OnOpened();
    }

    public void Close()
    {
        OnClose();
        SceneObject.SetActive(false);
        IsOpened = false;
        // Comes last, so the owner hears of it only once the object is hidden and IsOpened is
        // false.
        m_CloseCallback?.Invoke(this);
    }

    /// <summary>Plays a clip on the front end's source after <paramref name="delay"/> audio samples.</summary>
    public void AudioPlay(AudioClip? clip, ulong delay = 0)
    {
        var source = Frontend?.AudioSource;
        if (clip == null || source == null)
            return;
        source.Clip = clip;
        source.Play(delay);
    }

    public void AudioPlayOneShot(AudioClip? clip)
    {
        var source = Frontend?.AudioSource;
        if (clip != null && source != null)
            source.PlayOneShot(clip, 1f);
    }

    public void AudioStop() => Frontend?.AudioSource?.Stop();

    protected virtual void OnOpen() { }
    protected virtual void OnOpened() { }
    protected virtual void OnClose() { }
    protected virtual void OnInitialize() { }
    protected virtual void OnDeinitialize() { }
}
