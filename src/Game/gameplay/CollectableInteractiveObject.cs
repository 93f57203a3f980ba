using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// An item the player carries in the hand (a key, a tool, a fuse): taking attaches it to the player's item
/// holder; dropping lets it fall from the hand, and it sounds (and may draw the enemy) where it lands.
/// </summary>
public class CollectableInteractiveObject : InteractiveObject, IPlayerItem
{
    /// <summary>What the item is to locks (their activation item) and to reserved item spawn points.</summary>
    [Serialized] protected string m_ItemID = "";

    /// <summary>The spawn manager deals it to an item spawn point instead of leaving it where it was placed.</summary>
    [Serialized] protected bool m_UseSpawnSystem;

    [Serialized] protected AudioClip? m_TakeSound;
    [Serialized] protected AudioClip? m_DropSound;

    /// <summary>Chance 0..1 that the item landing after a drop draws the enemy.</summary>
    [Serialized] protected float m_AttractAIOnDropChance;

    /// <summary>How far below the item the ground counts as reached, in metres.</summary>
    [Serialized] protected float m_GroundRaycastDistance = 0.15f;

    const float GroundTestRadius = 0.1f;

    protected PhysicsBody? m_Body;
    protected Collider? m_Collider;
    protected AnimatedShiningObject? m_ShiningItem;
    protected bool m_IsFalling;
    protected int m_GroundLayerMask;
    protected bool m_IsCollisionSet;

    public string ItemID => m_ItemID;
    public bool UseSpawnSystem => m_UseSpawnSystem;
    public bool IsFalling => m_IsFalling;
    public AnimatedShiningObject? ShiningItem => m_ShiningItem;
    Transform IPlayerItem.Transform => Transform;

    // taking plays the take sound instead
    public override AudioClip? ActivationSound => null;

    protected override void OnInitialized()
    {
        base.OnInitialized();
        m_Body = GetComponent<PhysicsBody>();
        m_Collider = GetComponent<Collider>() ?? SceneObject.GetComponentInChildren<Collider>(includeInactive: true);
        m_ShiningItem = SceneObject.GetComponentInChildren<AnimatedShiningObject>(includeInactive: true);
        m_GroundLayerMask = Host.Layers.GetMask("Default");
    }

    /// <summary>Only the player takes items, and only with an empty hand (a locked item: only with its key, below).</summary>
    protected override bool OnCanInteract(Agent agent) => agent is Player player && player.HoldingItem == null;

    protected override void OnInteraction(Agent agent)
    {
        base.OnInteraction(agent);
        if (agent is not Player player)
            return;
        // a locked item is taken while its key is in the hand: the key goes down first, or it would be lost
        if (this is not IStorableItem && player.HoldingItem != null && !ReferenceEquals(player.HoldingItem, this))
            player.DropItem();
        player.TakeItem(this);
    }

    // ---- IPlayerItem ----

    public void Take(Player player)
    {
        OnTake(player);
        PlayOneShot(m_TakeSound);
        if (!m_IsCollisionSet)
        {
            m_IsCollisionSet = true;
            Physics.IgnoreCollision(player.Collider, m_Collider, true);
        }
    }

    public void Drop(Player player)
    {
        OnDrop(player);
        m_IsFalling = true;
    }

    public void Spawn(ItemSpawnPoint spawnPoint) => OnSpawn(spawnPoint);

    protected virtual void OnTake(Player player)
    {
        m_IsFalling = false;
        if (m_Body != null)
            m_Body.IsKinematic = true;
        EnableShining(false, false);
        var holder = player.ItemHolder ?? player.Transform;
        Transform.SetParent(holder, keepWorld: false);
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Transform.LocalScale = Vector3.One;
    }

    protected virtual void OnDrop(Player player)
    {
        if (m_Body != null)
            m_Body.IsKinematic = false;
        EnableShining(true, false);
        Transform.SetParent(null, keepWorld: true);
    }

    protected virtual void OnGroundHit()
    {
        PlayOneShot(m_DropSound);
        if (m_AttractAIOnDropChance > 0f && Host.Random.Value <= m_AttractAIOnDropChance)
            Messages.Send(MessageID.Noise.Appeared, this, null);
    }

    protected virtual void OnSpawn(ItemSpawnPoint spawnPoint)
    {
        Transform.Position = spawnPoint.Position;
        var p = spawnPoint.Position;
        EngineLog.Info($"item {SceneObject.Name} dealt to {PlaceName(spawnPoint.Transform)} at {p.X:0.00} {p.Y:0.00} {p.Z:0.00}");
        EnableShining(spawnPoint.IsShiningAfterSpawn, false);
    }

    protected override void OnFixedStep()
    {
        if (!m_IsFalling)
            return;
        if (Physics.SphereCast(Transform.Position, GroundTestRadius, -Vector3.UnitY, out _, m_GroundRaycastDistance, m_GroundLayerMask, QueryTriggerInteraction.Ignore))
        {
            m_IsFalling = false;
            OnGroundHit();
        }
    }

    /// <summary>The furniture a spawn point belongs to, for the log: "Dining Drawers/Low Drawer".</summary>
    static string PlaceName(Transform point)
    {
        var place = point.Parent;
        // a point inside a drawer sits under the drawer's moving part
        if (place != null && place.SceneObject.Name == "Slide")
            place = place.Parent;
        if (place == null)
            return point.SceneObject.Name;
        var owner = place.Parent;
        return owner != null && place.GetComponent<InteractiveObject>() != null ? owner.SceneObject.Name + "/" + place.SceneObject.Name : place.SceneObject.Name + "/" + point.SceneObject.Name;
    }

    // ---- shining ----

    public void Shine(bool on) => EnableShining(on, true);

    public void EnableShining(bool enable, bool force)
    {
        if (m_ShiningItem != null && (force || !m_ShiningItem.IsManualControl))
            m_ShiningItem.IsEnabled = enable;
    }
}
