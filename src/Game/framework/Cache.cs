namespace Game;

/// <summary>
/// A pool of objects kept by id. Objects are made up front or on demand, handed out by <see cref="Get"/>, and
/// come back when they call their <see cref="ICacheableObject.ReturnToCache"/> callback.
/// </summary>
public sealed class Cache
{
    readonly List<ICacheableObject> m_Used = new();
    readonly List<ICacheableObject> m_Unused = new();
    readonly CreateItemDelegate m_CreateItem;
    readonly ReturnToCacheDelegate m_ReturnToCache;
    readonly int m_Increment;
    string m_Name = "";

    public Cache(CreateItemDelegate createItem, int increment)
    {
        m_CreateItem = createItem;
        m_Increment = increment;
        // one delegate for every object, so handing it out allocates nothing
        m_ReturnToCache = ReturnToCache;
    }

    public string Name
    {
        get => m_Name;
        set => m_Name = value ?? "";
    }

    /// <summary>Objects ready to hand out.</summary>
    public int Count => m_Unused.Count;

    /// <summary>Objects handed out and not yet returned.</summary>
    public int UsedCount => m_Used.Count;

    /// <summary>
    /// An unused object of that id. When none is left the pool grows: one object, plus
    /// <c>increment</c> more when the increment is above 1. Null when the factory makes nothing for the id.
    /// </summary>
    public ICacheableObject? Get(string id)
    {
        int index = FindUnused(id);
        if (index < 0)
        {
            index = m_Unused.Count;
            if (CreateItem(id) == null)
                return null;
            if (m_Increment > 1)
                CreateItems(id, m_Increment);
        }
        var item = m_Unused[index];
        m_Unused.RemoveAt(index);
        m_Used.Add(item);
        return item;
    }

    /// <summary>Makes one object for the id and puts it into the pool unused; null when the factory made none.</summary>
    public ICacheableObject? CreateItem(string id)
    {
        var item = m_CreateItem(id);
        if (item == null)
        {
            Log.Error($"cache '{m_Name}' cannot create an object for id '{id}'");
            return null;
        }
        item.ReturnToCache = m_ReturnToCache;
        m_Unused.Add(item);
        return item;
    }

    public void CreateItems(string id, int count)
    {
        for (int i = 0; i < count; i++)
            CreateItem(id);
    }

    /// <summary>
    /// Takes an object back. One that is already waiting in the pool is ignored: counting it twice would hand
    /// the same object to two owners later.
    /// </summary>
    public void ReturnToCache(ICacheableObject item)
    {
        if (item == null)
            return;
        if (!m_Used.Remove(item) && m_Unused.Contains(item))
            return;
        m_Unused.Add(item);
    }

    /// <summary>Forgets every object; the objects themselves are left alone.</summary>
    public void Clear()
    {
        m_Used.Clear();
        m_Unused.Clear();
    }

    int FindUnused(string id)
    {
        for (int i = 0; i < m_Unused.Count; i++)
            if (string.Equals(m_Unused[i].ID, id, StringComparison.Ordinal))
                return i;
        return -1;
    }
}
