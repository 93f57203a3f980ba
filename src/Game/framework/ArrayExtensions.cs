using DuskHouse.Engine;

/// <summary>Array helpers that treat an absent array as empty.</summary>
public static class ArrayExtensions
{
    public static int SafeLength<T>(this T[]? array) => array == null ? 0 : array.Length;

    public static bool Contains<T>(this T[]? array, T item)
    {
        if (array == null)
            return false;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < array.Length; i++)
            if (comparer.Equals(array[i], item))
                return true;
        return false;
    }

    /// <summary>A uniformly chosen element; default for an absent or empty array.</summary>
    public static T? GetRandomItem<T>(this T[]? array)
    {
        if (array == null || array.Length == 0)
            return default;
        return array[EngineHost.Require.Random.Range(0, array.Length)];
    }
}
