namespace DuskHouse.Engine;

/// <summary>
/// Locks or frees the cursor while its object is active, and puts back what was before when it goes away: put
/// one with <see cref="Locked"/> false on a menu and one with true on the play view.
/// </summary>
public sealed class CursorLock : Behaviour
{
    public bool Locked = true;

    bool wasLocked;
    bool wasVisible;

    protected internal override void OnEnable()
    {
        wasLocked = Application.CursorLocked;
        wasVisible = Application.CursorVisible;
        if (Locked)
            InputAxes.LockCursor();
        else
            InputAxes.UnlockCursor();
    }

    protected internal override void OnDisable()
    {
        Application.CursorLocked = wasLocked;
        Application.CursorVisible = wasVisible;
    }
}
