using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// Pools the level's short-lived effects: each template gets copies made up front, handed out by
/// <see cref="GetEffect"/> and taken back once they report finished.
/// </summary>
public class EffectManager : GameplayManager
{
    /// <summary>The effect templates this level uses.</summary>
    public GameplayEffect[]? Prefabs;

    readonly List<EffectData> m_Effects = new(8);

    public override void OnInitialize(GameplayDirector director)
    {
        base.OnInitialize(director);
        m_Effects.Clear();
        var prefabs = Prefabs;
        if (prefabs == null)
            return;
        for (int i = 0; i < prefabs.Length; i++)
            if (prefabs[i] != null)
                m_Effects.Add(new EffectData(prefabs[i], Transform));
    }

    /// <summary>An inactive copy of the template for the caller to place and activate; null for an unknown template.</summary>
    public GameplayEffect? GetEffect(GameplayEffect template)
    {
        for (int i = 0; i < m_Effects.Count; i++)
            if (ReferenceEquals(m_Effects[i].Prefab, template))
                return m_Effects[i].GetCachedItem();
        return null;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        for (int i = 0; i < m_Effects.Count; i++)
            m_Effects[i].CollectFinished();
    }

    public sealed class EffectData
    {
        public readonly GameplayEffect Prefab;
        public readonly Transform Parent;
        public readonly List<GameplayEffect> Cache = new(16);
        public readonly List<GameplayEffect> Used = new(16);

        public EffectData(GameplayEffect prefab, Transform parent)
        {
            Prefab = prefab;
            Parent = parent;
            PreCache();
        }

        public GameplayEffect GetCachedItem()
        {
            if (Cache.Count == 0)
                PreCache();
            var item = Cache[^1];
            Cache.RemoveAt(Cache.Count - 1);
            // a recycled copy still says finished from its last run; the next sweep must not take it back
            item.IsFinished = false;
            Used.Add(item);
            return item;
        }

        public bool Contains(GameplayEffect item) => Used.Contains(item);

        internal void CollectFinished()
        {
            for (int i = Used.Count - 1; i >= 0; i--)
            {
                var item = Used[i];
                if (!item.IsFinished)
                    continue;
                item.SetActive(false);
                Used.RemoveAt(i);
                Cache.Add(item);
            }
        }

        void PreCache()
        {
            // at least one, so a template set to pre-cache nothing still hands out a copy
            int count = Math.Max(1, Prefab.PreCacheAmount);
            for (int i = 0; i < count; i++)
            {
                var copy = World.Instantiate(Prefab, Parent);
                copy.SetActive(false);
                Cache.Add(copy);
            }
        }
    }
}
