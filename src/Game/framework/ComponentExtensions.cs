using DuskHouse.Engine;

public static class ComponentExtensions
{
    /// <summary>
    /// The first component of type <typeparamref name="T"/> in the hierarchy below <paramref name="component"/>
    /// (its own object included) whose object is named <paramref name="name"/>; null when there is none.
    /// Widgets are found this way by the names the scene gives them.
    /// </summary>
    public static T? GetComponentInChildren<T>(this Component? component, string name, bool includeInactive) where T : class
    {
        if (component == null || component.IsDestroyed)
            return null;
        return Find<T>(component.SceneObject, name, includeInactive);
    }

    static T? Find<T>(SceneObject obj, string name, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
            return null;
        if (string.Equals(obj.Name, name, StringComparison.Ordinal))
        {
            var found = obj.GetComponent<T>();
            if (found != null)
                return found;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var result = Find<T>(children[i].SceneObject, name, includeInactive);
            if (result != null)
                return result;
        }
        return null;
    }
}
