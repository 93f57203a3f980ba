namespace DuskHouse.Engine;

/// <summary>
/// Removal by reference from the systems' component lists. <c>List.Remove</c> makes the element type's default
/// comparer the first time it runs, which would allocate in the frame a renderer or a body is first switched off
/// (a death); this walks the list instead.
/// </summary>
internal static class ListRemoval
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
}
