using DuskHouse.Engine;

/// <summary>List helpers that treat an absent list as empty.</summary>
public static class CollectionExtensions
{
    public static int SafeCount<T>(this ICollection<T>? list) => list == null ? 0 : list.Count;

    /// <summary>Appends the item unless it is absent; says whether it did.</summary>
    public static bool AddNotNull<T>(this ICollection<T> list, T? item) where T : class
    {
        if (item == null)
            return false;
        list.Add(item);
        return true;
    }

    /// <summary>A uniformly chosen element; default for an absent or empty list.</summary>
    public static T? GetRandomItem<T>(this IList<T>? list)
    {
        int index = list.GetRandomItemIndex();
        return index < 0 ? default : list![index];
    }

    /// <summary>A uniformly chosen index; -1 for an absent or empty list.</summary>
    public static int GetRandomItemIndex<T>(this IList<T>? list)
    {
        if (list == null || list.Count == 0)
            return -1;
        return EngineHost.Require.Random.Range(0, list.Count);
    }

    public static int GetLastItemIndex<T>(this IList<T>? list) => list == null ? -1 : list.Count - 1;

    /// <summary>The first element, taken out of the list when <paramref name="remove"/>; default when empty.</summary>
    public static T? GetFirstItem<T>(this IList<T>? list, bool remove)
    {
        if (list == null || list.Count == 0)
            return default;
        var item = list[0];
        if (remove)
            list.RemoveAt(0);
        return item;
    }

    /// <summary>Shuffles in place with the game's random source; lists shorter than two draw nothing.</summary>
    public static void Shuffle<T>(this IList<T>? list)
    {
        if (list == null || list.Count < 2)
            return;
        var random = EngineHost.Require.Random;
        for (int k = list.Count; k >= 2; k--)
        {
            int j = random.Range(0, k);
            (list[j], list[k - 1]) = (list[k - 1], list[j]);
        }
    }
}
