namespace DuskHouse.Engine;

/// <summary>
/// Search and removal by reference in lists of components and views. <c>List.Remove</c> makes the element type's
/// default comparer the first time it runs, which would allocate in the frame a renderer or a body is first
/// switched off (a death, a banner's first close); these walk the list instead.
/// </summary>
public static class ListRemoval
{
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public static bool ContainsSame<T>(this List<T> list, T item) where T : class => list.IndexOfSame(item) >= 0;

    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item))
                return i;
        return -1;
    }
}
