using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay.AI;

namespace Game.Gameplay;

/// <summary>
/// A wardrobe, a bed or a curtain the player can get into. While the player stands in its trigger volume the HUD
/// offers hiding; hidden, the view sits in the camera holder. The enemy never spots a hidden player, but when it
/// searches for one it lost it walks to the search points among the hiding place's children.
/// </summary>
public class HidingPlace : BaseBehaviour, IGameplayObject, ITriggerReceiver
{
    /// <summary>Where the view sits while hiding; looking around turns it.</summary>
    [Serialized] Transform? m_CameraHolder;

    /// <summary>Fires when the player hides here, if it is ready; the player cannot come out while it plays.</summary>
    [Serialized] ScaryObject? m_ScaryObject;

    GameplayDirector? m_Director;
    Quaternion m_CameraHolderRotation = Quaternion.Identity;
    bool m_IsInitialized;
    readonly List<AIWaypoint> m_WaypointBuffer = new(4);

    /// <summary>The player while inside the trigger volume, else null.</summary>
    public Player? Player { get; set; }

    /// <summary>The search points for the enemy, gathered from the active children at initialization.</summary>
    public AIWaypoint[] AIWaypoints { get; set; } = [];

    public Transform? CameraHolder => m_CameraHolder;
    public ScaryObject? ScaryObject => m_ScaryObject;
    public bool IsInitialized => m_IsInitialized;
    public GameplayDirector? GameplayDirector => m_Director;

    public bool CanLeave => m_ScaryObject == null || !m_ScaryObject.IsRunning;

    public void Initialize(GameplayDirector director)
    {
        m_Director = director;
        m_WaypointBuffer.Clear();
        SceneObject.GetComponentsInChildren(m_WaypointBuffer);
        AIWaypoints = m_WaypointBuffer.ToArray();
        if (m_CameraHolder != null)
            m_CameraHolderRotation = m_CameraHolder.LocalRotation;
        m_IsInitialized = true;
    }

    public void Deinitialize() { }
    public void Reset() { }

    /// <summary>The player gets in (called by the player).</summary>
    public void Use()
    {
        if (m_ScaryObject != null && m_ScaryObject.IsActivationReady)
            m_ScaryObject.Activate(null);
        Messages.Send(MessageID.HidingPlace.Enter, this, null);
    }

    /// <summary>The player comes out: looking around while hidden is undone.</summary>
    public void Leave()
    {
        Messages.Send(MessageID.HidingPlace.Leave, this, null);
        if (m_CameraHolder != null)
            m_CameraHolder.LocalRotation = m_CameraHolderRotation;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        var player = other.GetComponent<Player>();
        if (player == null)
            return;
        Player = player;
        Messages.Send(MessageID.HidingPlace.AreaEnter, this, null);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || Player == null)
            return;
        // a hidden player's capsule stays where it stood; it has not walked out
        if (Player.IsHidden && Player.HidingPlace == this)
            return;
        Messages.Send(MessageID.HidingPlace.AreaLeave, this, null);
        Player = null;
    }
}
