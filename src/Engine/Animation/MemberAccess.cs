/*
 * Looks a member up by reflection once, compiles a getter and a setter for it from expression
 * trees, and keeps the pair in a static cache. TryGet is the way in: it asks the cache, which
 * calls Build for a new key, and casts the stored delegates back to their typed form. PoseChannels
 * calls it when it binds a float or colour channel and from then on calls the delegates directly.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace DuskHouse.Engine;

/// <summary>
/// Compiled getters and setters for float and colour fields or properties, so animating a member by name costs
/// no reflection or boxing per frame.
/// </summary>
internal static class MemberAccess
{
    /// <summary>
    /// Null marks a member that cannot be animated, so a failed search is remembered too. Names are
    /// compared with their case here, so "Tint" and "tint" get separate entries.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string, Type), (Delegate get, Delegate set)?> cache = new();

    /// <summary>Finds a public field or property of <typeparamref name="T"/> type named <paramref name="member"/> (case-insensitive, "m_" optional).</summary>
    public static bool TryGet<T>(Type owner, string member, out Func<object, T> get, out Action<object, T> set)
    {
        var entry = cache.GetOrAdd((owner, member, typeof(T)), static key => Build(key.Item1, key.Item2, key.Item3));
        if (entry == null)
        {
            get = null!;
            set = null!;
            return false;
        }
        get = (Func<object, T>)entry.Value.get;
        set = (Action<object, T>)entry.Value.set;
        return true;
    }

    static (Delegate, Delegate)? Build(Type owner, string member, Type valueType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        MemberInfo? info = (MemberInfo?)owner.GetField(member, flags) ?? owner.GetProperty(member, flags);
        // Hidden fields are tried only after the public members, "m_" + name before the plain
        // name.
        info ??= (MemberInfo?)owner.GetField("m_" + member, flags | BindingFlags.NonPublic) ?? owner.GetField(member, flags | BindingFlags.NonPublic);
        if (info == null)
            return null;
        var type = info is FieldInfo f ? f.FieldType : ((PropertyInfo)info).PropertyType;
        var nullable = Nullable.GetUnderlyingType(type);
        // Nothing is converted: an int member asked for as a float gives null.
        if (type != valueType && nullable != valueType)
            return null;
        if (info is PropertyInfo p && (!p.CanRead || !p.CanWrite))
            return null;
        if (info is FieldInfo { IsInitOnly: true })
            return null;

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(valueType, "value");
        var typed = Expression.Convert(target, owner);
        var access = info is FieldInfo fi ? Expression.Field(typed, fi) : Expression.Property(typed, (PropertyInfo)info);
        Expression read = access;
        // An unset optional reads as the default value, 0 for a float.
        if (nullable != null)
            read = Expression.Call(access, type.GetMethod("GetValueOrDefault", Type.EmptyTypes)!);
        var getter = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(object), valueType), read, target).Compile();
        // Wrapping the value means the optional is no longer null after the first write.
        Expression written = nullable != null ? Expression.Convert(value, type) : value;
        var setter = Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(object), valueType), Expression.Assign(access, written), target, value).Compile();
        return (getter, setter);
    }
}
