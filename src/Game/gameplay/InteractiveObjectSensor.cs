using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// Decides, a few times a second, which one interactive object the player is at: an item under the crosshair
/// first, then an item next to the view line that a direct ray reaches, then whatever the crosshair rests on. It
/// announces the choice ("interactiveObject.enter") and its loss ("interactiveObject.leave"); in the tutorial it
/// also tells when the player stands by a collectable. Level geometry between the eye and an object hides it.
/// </summary>
public class InteractiveObjectSensor : AgentComponent
{
    /// <summary>Radius of the sweep along the view that finds items next to the crosshair, in metres.</summary>
    [Serialized] float m_SphereCastRadius = 0.1f;

    /// <summary>Seconds between two scans.</summary>
    [Serialized] float m_ScanInterval = 0.15f;

    public int InteractiveLayerMask = 256;

    const int HitBufferSize = 20;

    Player? m_Player;
    float m_InteractiveDistance = 2f;
    float m_RaycastMaxDistance = 3f;
    float m_ScanDistance = 3f;
    float m_ScanDistanceSqr = 9f;
    float m_PickupZoneDistance = 1.5f;
    float m_NextScanTime;
    bool m_IsInPickupZone;
    CollectableInteractiveObject? m_LastCollectable;
    readonly RaycastHit[] m_Hits = new RaycastHit[HitBufferSize];
    readonly List<InteractiveObject> m_ObjectsToCheck = new(8);
    InteractiveObject? m_ActiveInteraction;
    int m_OccluderMask = -1;

    /// <summary>The object the player is at, or null.</summary>
    public InteractiveObject? ActiveInteraction => m_ActiveInteraction;
    public bool IsInPickupZone => m_IsInPickupZone;
    public float InteractiveDistance => m_InteractiveDistance;

    protected override void OnSpawn(Agent agent)
    {
        base.OnSpawn(agent);
        m_Player = agent as Player;
        var settings = agent.GameplayDirector?.GameSettings.InteractiveObjects;
        if (settings != null)
        {
            m_InteractiveDistance = settings.InteractiveDistance;
            m_ScanDistance = settings.ScanDistance;
            m_PickupZoneDistance = settings.PickupZoneDistance;
        }
        m_RaycastMaxDistance = 1.5f * m_InteractiveDistance;
        m_ScanDistanceSqr = m_ScanDistance * m_ScanDistance;
        // looked up once: the name list is built on each call, and a respawn must allocate nothing
        if (m_OccluderMask == 0)
            m_OccluderMask = Host.Layers.GetMask("Default");
        m_NextScanTime = 0f;
        // a new life starts with nothing chosen
        if (m_ActiveInteraction != null)
            Deactivate();
    }

    protected override void OnDespawn(Agent agent)
    {
        base.OnDespawn(agent);
        if (m_ActiveInteraction != null)
            Deactivate();
    }

    public override void OnUpdate()
    {
        if (m_NextScanTime > 0f)
        {
            m_NextScanTime -= Host.Time.DeltaTime;
            return;
        }
        m_NextScanTime = m_ScanInterval;
        Scan();
    }

    /// <summary>One scan now: choose, keep or drop the active object, then the pick-up zone.</summary>
    public void Scan()
    {
        var director = m_Player?.GameplayDirector;
        var camera = m_Player?.Camera;
        if (m_Player == null || director == null || camera == null)
            return;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        if (m_ActiveInteraction == null)
            ScanForInteraction(director.InteractiveObjects, eye, forward);
        else
            CheckActiveInteraction(eye, forward);
        if (director.IsTutorial)
            CheckPickupZone(director.InteractiveObjects, eye, forward);
    }

    void ScanForInteraction(List<InteractiveObject> objects, Vector3 eye, Vector3 forward)
    {
        bool anyNear = false;
        for (int i = 0; i < objects.Count && !anyNear; i++)
        {
            var candidate = objects[i];
            if (candidate.IsFinished || IsHeld(candidate) || !candidate.IsActiveAndEnabled || !InFront(candidate, eye, forward))
                continue;
            anyNear = true;
        }
        // with everything behind the player or out of reach no cast is made at all
        if (!anyNear)
            return;
        float clear = ClearDistance(eye, forward);
        if (SphereCast(eye, forward, clear) == 0)
            return;
        var lookedAt = LookedAt(eye, forward, clear);
        var lookedAtCollectable = lookedAt as CollectableInteractiveObject;
        var firstCollectable = FirstCollectable();
        InteractiveObject? choice = null;
        if (lookedAtCollectable != null)
            choice = lookedAtCollectable;
        else if (firstCollectable != null && firstCollectable != m_ActiveInteraction && IsVisible(firstCollectable, eye))
            choice = firstCollectable;
        else if (lookedAt != null)
            choice = lookedAt;
        if (choice != null)
            Activate(choice);
    }

    void CheckActiveInteraction(Vector3 eye, Vector3 forward)
    {
        var active = m_ActiveInteraction!;
        if (active.IsFinished || IsHeld(active) || !active.IsActiveAndEnabled || !InFront(active, eye, forward))
        {
            Deactivate();
            return;
        }
        float clear = ClearDistance(eye, forward);
        if (SphereCast(eye, forward, clear) == 0)
        {
            Deactivate();
            return;
        }
        var lookedAt = LookedAt(eye, forward, clear);
        var lookedAtCollectable = lookedAt as CollectableInteractiveObject;
        var firstCollectable = FirstCollectable();
        if (lookedAtCollectable != null)
        {
            if (lookedAtCollectable != active)
                Deactivate();
            return;
        }
        if (firstCollectable == active)
            return;
        if (firstCollectable != null && IsVisible(firstCollectable, eye))
        {
            Deactivate();
            return;
        }
        if (lookedAt != active)
            Deactivate();
    }

    void CheckPickupZone(List<InteractiveObject> objects, Vector3 eye, Vector3 forward)
    {
        float zoneSqr = m_PickupZoneDistance * m_PickupZoneDistance;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i] is not CollectableInteractiveObject collectable || collectable.IsFinished || collectable.UseSpawnSystem)
                continue;
            var to = collectable.Transform.Position - eye;
            if (to.LengthSquared() > zoneSqr || Vector3.Dot(forward, to) < 0f)
                continue;
            m_LastCollectable = collectable;
            if (!m_IsInPickupZone)
            {
                m_IsInPickupZone = true;
                Messages.Send(MessageID.InteractiveObject.PickupZoneEnter, this, collectable);
            }
            return;
        }
        if (m_IsInPickupZone)
        {
            Messages.Send(MessageID.InteractiveObject.PickupZoneLeave, this, m_LastCollectable);
            m_LastCollectable = null;
            m_IsInPickupZone = false;
        }
    }

    // ---- choosing ----

    void Activate(InteractiveObject target)
    {
        if (target == m_ActiveInteraction || target.IsFinished)
            return;
        m_ActiveInteraction = target;
        Messages.Send(MessageID.InteractiveObject.Enter, target, m_Player);
    }

    void Deactivate()
    {
        var active = m_ActiveInteraction;
        Messages.Send(MessageID.InteractiveObject.Leave, active, null);
        m_ActiveInteraction = null;
    }

    bool IsHeld(InteractiveObject target) => target is IPlayerItem item && m_Player != null && ReferenceEquals(m_Player.HoldingItem, item);

    bool InFront(InteractiveObject target, Vector3 eye, Vector3 forward)
    {
        var to = target.Transform.Position - eye;
        return to.LengthSquared() <= m_ScanDistanceSqr && Vector3.Dot(forward, to) >= 0f;
    }

    // ---- casts ----

    /// <summary>How far the view reaches before the level's walls, floors and furniture stop it.</summary>
    float ClearDistance(Vector3 eye, Vector3 forward)
    {
        if (Physics.Raycast(eye, forward, out var wall, m_RaycastMaxDistance, m_OccluderMask, QueryTriggerInteraction.Ignore))
            return wall.Distance;
        return m_RaycastMaxDistance;
    }

    int SphereCast(Vector3 eye, Vector3 forward, float clear)
    {
        m_ObjectsToCheck.Clear();
        int count = Physics.SphereCastNonAlloc(eye, m_SphereCastRadius, forward, m_Hits, m_RaycastMaxDistance, InteractiveLayerMask, QueryTriggerInteraction.Collide);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (m_Hits[i].Distance > clear)
                continue;
            kept++;
            var found = Resolve(m_Hits[i].Collider);
            if (found != null && !IsHeld(found))
                m_ObjectsToCheck.Add(found);
        }
        return kept;
    }

    InteractiveObject? LookedAt(Vector3 eye, Vector3 forward, float clear)
    {
        if (!Physics.Raycast(eye, forward, out var hit, m_RaycastMaxDistance, InteractiveLayerMask, QueryTriggerInteraction.Collide) || hit.Distance > clear)
            return null;
        var found = Resolve(hit.Collider);
        return found != null && !IsHeld(found) ? found : null;
    }

    CollectableInteractiveObject? FirstCollectable()
    {
        for (int i = 0; i < m_ObjectsToCheck.Count; i++)
            if (m_ObjectsToCheck[i] is CollectableInteractiveObject collectable)
                return collectable;
        return null;
    }

    /// <summary>A direct ray from the eye reaches the object before any other object or the level's geometry.</summary>
    bool IsVisible(InteractiveObject target, Vector3 eye)
    {
        var to = target.Transform.Position - eye;
        float distance = to.Length();
        if (distance < 1e-4f)
            return true;
        var direction = to / distance;
        if (Physics.Raycast(eye, direction, out var wall, distance, m_OccluderMask, QueryTriggerInteraction.Ignore)
            && Resolve(wall.Collider) != target)
            return false;
        return Physics.Raycast(eye, direction, out var hit, distance, InteractiveLayerMask, QueryTriggerInteraction.Collide)
            && Resolve(hit.Collider) == target;
    }

    /// <summary>The interactive object on the collider's object, else on its parent (one level only).</summary>
    static InteractiveObject? Resolve(Collider? collider)
    {
        if (collider == null)
            return null;
        var own = collider.SceneObject.GetComponent<InteractiveObject>();
        if (own != null)
            return own;
        var parent = collider.Transform.Parent;
        return parent?.SceneObject.GetComponent<InteractiveObject>();
    }
}
