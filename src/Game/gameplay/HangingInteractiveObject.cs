using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>Something hanging (a lamp, a sack, a cage) that falls when used, unless it is fixed in place.</summary>
public class HangingInteractiveObject : InteractiveObject
{
    /// <summary>Fixed: using it plays its sound and effects but nothing falls.</summary>
    [Serialized] protected bool m_IsStatic;

    PlacementBackup m_Backup;

    public PhysicsBody? Body { get; private set; }

    protected override void OnInitialized()
    {
        base.OnInitialized();
        Body = GetComponent<PhysicsBody>();
        m_Backup = new PlacementBackup(Transform);
    }

    protected override void OnInteraction(Agent agent)
    {
        base.OnInteraction(agent);
        if (m_IsStatic || Body == null)
            return;
        Body.IsKinematic = false;
        Body.UseGravity = true;
        Body.WakeUp();
    }

    // a resettable hanging object goes back up and hangs again
    protected override void OnReset()
    {
        base.OnReset();
        if (Body == null || m_IsStatic)
            return;
        Body.IsKinematic = true;
        m_Backup.Restore(Transform);
    }
}
