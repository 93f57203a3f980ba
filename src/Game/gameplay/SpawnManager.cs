/*
 * Sorts the level's spawn points into lists once, then serves spawn requests from them. Player and
 * enemy points are drawn at random and can be reused, while an item point leaves its list when
 * taken. Scripted characters move between a cache of inactive instances and the list of spawned
 * ones. Initialize must run before the other methods, because it fills the lists and chooses the
 * player and enemy they act on.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// Places the level's agents and items: sorts the spawn points by kind, prepares the player, the enemy of the
/// current mode and a pool of scripted characters, then spawns, respawns, teleports and scatters items.
/// </summary>
public class SpawnManager : GameplayManager
{
    [Serialized] Player? m_Player;
    [Serialized] Enemy? m_EnemyZombie;
    [Serialized] Enemy? m_EnemyButcher;
    [Serialized] NPC[]? m_NPCPrefabs;

    readonly List<PlayerSpawnPoint> m_PlayerSpawnPoints = new(2);
    readonly List<EnemySpawnPoint> m_EnemySpawnPoints = new(8);
    readonly List<ItemSpawnPoint> m_UsedItemSpawnPoints = new(64);
    /// <summary>
    /// Scratch list of candidates for a single SpawnItem call; it is cleared at the start of each
    /// and means nothing between calls.
    /// </summary>
    readonly List<ItemSpawnPoint> m_AvailableItemSpawnPoints = new(32);
    readonly List<ItemSpawnPoint> m_ReservedItemSpawnPoints = new(32);
    readonly List<ItemSpawnPoint> m_CommonItemSpawnPoints = new(32);
    readonly List<NPC> m_NPCCache = new(4);
    readonly List<NPC> m_SpawnedNPCs = new(4);
    // the log line of each player spawn point, made at load so a respawn builds no text
    readonly Dictionary<PlayerSpawnPoint, string> m_RespawnLines = new();

    public Player? Player { get; set; }
    public Enemy? Enemy { get; set; }
    /// <summary>
    /// This is the live list, not a copy: DespawnNPC removes from it, so a caller that despawns
    /// while looping must go backwards or work on its own copy.
    /// </summary>
    public List<NPC> NPCs => m_SpawnedNPCs;
    public IReadOnlyList<PlayerSpawnPoint> PlayerSpawnPoints => m_PlayerSpawnPoints;
    public IReadOnlyList<EnemySpawnPoint> EnemySpawnPoints => m_EnemySpawnPoints;
    public IReadOnlyList<ItemSpawnPoint> UsedItemSpawnPoints => m_UsedItemSpawnPoints;

    /// <summary>
    /// Call it once per instance: the lists are appended to and never cleared, so a second call
    /// would enter each point twice and let one item point be taken twice.
    /// </summary>
    public void Initialize(GameplayDirector director, SpawnPoint[] spawnPoints)
    {
        Initialize(director);

        for (int i = spawnPoints.Length - 1; i >= 0; i--)
        {
            if (spawnPoints[i] is not ItemSpawnPoint item)
                continue;
            // A point with no allowed ids is open to any item; one that names ids goes to the
            // reserved list. SpawnItem relies on this split when it reads AllowedItems there
            // without a null check.
            if (item.AllowedItems == null || item.AllowedItems.Length == 0)
                m_CommonItemSpawnPoints.Add(item);
            else
                m_ReservedItemSpawnPoints.Add(item);
        }
        for (int i = 0; i < spawnPoints.Length; i++)
        {
            switch (spawnPoints[i])
            {
                case ItemSpawnPoint:
                    continue;
                case EnemySpawnPoint enemyPoint:
                    m_EnemySpawnPoints.Add(enemyPoint);
                    break;
                case PlayerSpawnPoint playerPoint:
                    m_PlayerSpawnPoints.Add(playerPoint);
                    m_RespawnLines[playerPoint] = $"player respawned at {playerPoint.Name}";
                    break;
            }
        }

        Player = m_Player;
        // Dark mode takes the butcher and every other mode the zombie; only the chosen enemy is
        // initialized here.
        Enemy = director.GameMode == EGameMode.Dark ? m_EnemyButcher : m_EnemyZombie;
        Player?.Initialize(director);
        Enemy?.Initialize(director);

        if (m_NPCPrefabs == null)
            return;
        foreach (var template in m_NPCPrefabs)
        {
            if (template == null)
                continue;
            // With a PreCacheAmount of 0 nothing is made ahead, and GetNPCFromCache creates the
            // character on first request instead.
            for (int i = 0; i < template.PreCacheAmount; i++)
            {
                var npc = World.Instantiate(template, Transform);
                npc.SceneObject.Name = $"{npc.SceneObject.Name} {i}";
                npc.Initialize(director);
                ReturnToCache(npc);
            }
        }
    }

    /// <summary>
    /// Returns the player even when there is no spawn point and nothing was spawned, so a non-null
    /// result does not prove a spawn; SpawnEnemy returns null in that case.
    /// </summary>
    public Player? SpawnPlayer()
    {
        var point = RandomPoint(m_PlayerSpawnPoints);
        if (Player == null || point == null)
            return Player;
        Player.Initialize(GameplayDirector);
        Player.Spawn(point);
        EngineLog.Info($"player spawned at {point.Name}");
        Messages.Send(MessageID.Player.Spawned, this, Player);
        return Player;
    }

    public void RespawnPlayer()
    {
        var point = RandomPoint(m_PlayerSpawnPoints);
        if (Player == null || point == null)
            return;
        Player.Spawn(point);
        EngineLog.Info(RespawnLine(point));
        Messages.Send(MessageID.Player.Respawned, this, Player);
    }

    string RespawnLine(PlayerSpawnPoint point) =>
        m_RespawnLines.TryGetValue(point, out var line) ? line : $"player respawned at {point.Name}";

    public Enemy? SpawnEnemy()
    {
        var point = RandomPoint(m_EnemySpawnPoints);
        if (Enemy == null || point == null)
            return null;
        Enemy.Initialize(GameplayDirector);
        Enemy.Spawn(point);
        Messages.Send(MessageID.Enemy.Spawned, this, Enemy);
        return Enemy;
    }

    public NPC? SpawnNPC(NPCSpawnPoint spawnPoint)
    {
        var npc = GetNPCFromCache(spawnPoint.Type);
        if (npc == null)
            return null;
        npc.Initialize(GameplayDirector);
        npc.Spawn(spawnPoint);
        // Recorded only after the spawn; ReturnToCache takes the entry out again.
        m_SpawnedNPCs.Add(npc);
        return npc;
    }

    public void DespawnNPC(NPC npc)
    {
        npc.Despawn();
        ReturnToCache(npc);
    }

    /// <summary>Puts an item at a free point reserved for its id, else at a free common point; each point takes one item.</summary>
    public void SpawnItem(IPlayerItem item)
    {
        if (!item.UseSpawnSystem)
            return;
        m_AvailableItemSpawnPoints.Clear();
        if (!string.IsNullOrEmpty(item.ItemID))
        {
            for (int i = 0; i < m_ReservedItemSpawnPoints.Count; i++)
            {
                var allowed = m_ReservedItemSpawnPoints[i].AllowedItems!;
                for (int j = 0; j < allowed.Length; j++)
                {
                    // Ids are compared exactly, including case.
                    if (string.Equals(allowed[j], item.ItemID, StringComparison.Ordinal))
                    {
                        m_AvailableItemSpawnPoints.Add(m_ReservedItemSpawnPoints[i]);
                        // Stops at the first match, so a point that lists the id twice is still
                        // one candidate and keeps the same odds as the others.
                        break;
                    }
                }
            }
        }
        bool fromCommon = false;
        // Common points are a fallback, used only when no reserved point for the id is left. With
        // two reserved points for one id, the first two such items take those and the third goes
        // to a common point.
        if (m_AvailableItemSpawnPoints.Count == 0)
        {
            m_AvailableItemSpawnPoints.AddRange(m_CommonItemSpawnPoints);
            fromCommon = true;
        }
        // With no point left the item is not spawned and keeps its current parent.
        if (m_AvailableItemSpawnPoints.Count == 0)
            return;

        var point = m_AvailableItemSpawnPoints[Host.Random.Range(0, m_AvailableItemSpawnPoints.Count)];
        (fromCommon ? m_CommonItemSpawnPoints : m_ReservedItemSpawnPoints).Remove(point);
        m_UsedItemSpawnPoints.Add(point);
        // The item becomes a sibling of the point, not its child, unless the point names another
        // parent.
        var parent = point.ParentOverride ?? point.Transform.Parent;
        if (parent != null)
            item.Transform.SetParent(parent, keepWorld: true);
        item.Spawn(point);
    }

    public void TeleportEnemyToStartingPoint()
    {
        // Index 0 is the first enemy point in the array given to Initialize, as the sorting loop
        // keeps that order.
        if (Enemy != null && m_EnemySpawnPoints.Count > 0)
            Enemy.Respawn(m_EnemySpawnPoints[0]);
    }

    /// <summary>Sends the enemy to the point farthest from the player; of equally far ones the later wins.</summary>
    public void TeleportEnemyToFarestSpawnpoint()
    {
        if (Enemy == null || Player == null || m_EnemySpawnPoints.Count == 0)
            return;
        EnemySpawnPoint? farthest = null;
        // Starts below any possible distance, so even a point right at the player's position is
        // accepted and farthest gets set. Distances of 4, 9 and 9 pick the third point.
        float best = -1f;
        for (int i = 0; i < m_EnemySpawnPoints.Count; i++)
        {
            float d = Vector3.Distance(m_EnemySpawnPoints[i].Position, Player.Position);
            if (d >= best)
            {
                best = d;
                farthest = m_EnemySpawnPoints[i];
            }
        }
        Enemy.Respawn(farthest!);
    }

    /// <summary>
    /// Takes the most recently cached character of the type and removes it, so one instance is
    /// never handed out twice. When none is cached it instantiates the first template of that type,
    /// and null means no template matches. Extra instances join the cache on despawn: with 2 cached
    /// and 3 spawned at once, the cache later holds 3.
    /// </summary>
    NPC? GetNPCFromCache(ENPCType type)
    {
        for (int i = m_NPCCache.Count - 1; i >= 0; i--)
        {
            var cached = m_NPCCache[i];
            if (cached.Type != type)
                continue;
            m_NPCCache.RemoveAt(i);
            return cached;
        }
        if (m_NPCPrefabs == null)
            return null;
        foreach (var template in m_NPCPrefabs)
        {
            if (template == null || template.Type != type)
                continue;
            var npc = World.Instantiate(template, Transform);
            npc.Initialize(GameplayDirector);
            return npc;
        }
        return null;
    }

    void ReturnToCache(NPC npc)
    {
        npc.SceneObject.SetActive(false);
        // Does nothing for characters that come straight from Initialize, which were never in the
        // spawned list.
        m_SpawnedNPCs.Remove(npc);
        m_NPCCache.Add(npc);
    }

    /// <summary>
    /// Relies on Range excluding its upper bound, so the index stays within the list; an empty list
    /// gives null, which callers check.
    /// </summary>
    T? RandomPoint<T>(List<T> points) where T : SpawnPoint =>
        points.Count == 0 ? null : points[Host.Random.Range(0, points.Count)];
}
