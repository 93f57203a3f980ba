using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// A trigger volume that asks the HUD for a hint while the player is inside it: put one of kind Crouch before a
/// low passage and the crouch key shows there, and only there, on the keyboard and the gamepad.
/// </summary>
public class HintZone : BaseBehaviour, ITriggerReceiver
{
    /// <summary>The hint shown inside.</summary>
    [Serialized] EHintZone m_Zone = EHintZone.Crouch;

    public EHintZone HintType => m_Zone;
    public bool IsPlayerInside { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        if (IsPlayerInside || !other.CompareTag("Player"))
            return;
        IsPlayerInside = true;
        Messages.Send(MessageID.Hint.ZoneEnter, this, null);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsPlayerInside || !other.CompareTag("Player"))
            return;
        IsPlayerInside = false;
        Messages.Send(MessageID.Hint.ZoneExit, this, null);
    }
}
