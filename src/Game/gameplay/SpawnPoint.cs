using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>A position and heading in the level where something may appear.</summary>
public class SpawnPoint : BaseBehaviour
{
    public const float RADIUS = 0.2f;

    public virtual float GizmoRadius => RADIUS;

    public virtual Color GetGizmoColor() => Color.White;
}

/// <summary>Common base of the points where characters appear.</summary>
public class AgentSpawnPoint : SpawnPoint
{
}

/// <summary>Where the player may wake up.</summary>
public class PlayerSpawnPoint : AgentSpawnPoint
{
    public override Color GetGizmoColor() => Color.Green;
}

/// <summary>Where the enemy may appear or be sent back to; the first one in the level is its starting point.</summary>
public class EnemySpawnPoint : AgentSpawnPoint
{
    public override Color GetGizmoColor() => Color.Red;
}

/// <summary>Where a scripted character of a kind is placed.</summary>
public class NPCSpawnPoint : AgentSpawnPoint
{
    [Serialized] ENPCType m_NPCType;

    public ENPCType Type => m_NPCType;

    public override Color GetGizmoColor() => Color.Blue;
}

/// <summary>A place for an item; one listing item ids is reserved for those items only.</summary>
public class ItemSpawnPoint : SpawnPoint
{
    [Serialized] string[]? m_AllowedItems;
    [Serialized] Transform? m_ParentOverride;
    [Serialized] bool m_IsShiningAfterSpawn;

    public string[]? AllowedItems => m_AllowedItems;
    public Transform? ParentOverride => m_ParentOverride;
    public bool IsShiningAfterSpawn => m_IsShiningAfterSpawn;

    public override float GizmoRadius => 0.1f;

    public override Color GetGizmoColor() => Color.Yellow;
}
