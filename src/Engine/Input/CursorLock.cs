namespace DuskHouse.Engine;

/// <summary>
/// Locks or frees the cursor while its object is active, and puts back what was before when it goes away: put
/// one with <see cref="Locked"/> false on a menu and one with true on the play view.
/// </summary>
public sealed class CursorLock : Behaviour
{
    public bool Locked = true;

    /// <summary>
    /// Held, it frees a locked cursor so the mouse works the on-screen controls like a finger; the view does not
    /// turn meanwhile. None keeps the cursor locked.
    /// </summary>
    public Key FreeKey = Key.LeftAlt;

    bool wasLocked;
    bool wasVisible;
    bool freed;

    protected internal override void OnEnable()
    {
        wasLocked = Application.CursorLocked;
        wasVisible = Application.CursorVisible;
        if (Locked)
            InputAxes.LockCursor();
        else
            InputAxes.UnlockCursor();
    }

    protected internal override void OnFrame()
    {
        if (!Locked || FreeKey == Key.None)
            return;
        bool free = Host.Input.GetKey(FreeKey);
        if (free == freed)
            return;
        freed = free;
        Host.GetSystem<VirtualInput>().MouseMovementIgnored = free;
        if (free)
            InputAxes.UnlockCursor();
        else
            InputAxes.LockCursor();
    }

    protected internal override void OnDisable()
    {
        if (freed)
        {
            freed = false;
            Host.GetSystem<VirtualInput>().MouseMovementIgnored = false;
        }
        Application.CursorLocked = wasLocked;
        Application.CursorVisible = wasVisible;
    }
}
