/*
 * Turns parsed YAML into live objects by reflection and reports bad content as a ContentException
 * with file, line and column. Bind finds the member for each key and hands the value to Convert;
 * Convert chooses a reading by the member's type and calls Bind and Check for nested records, so
 * the two recurse down the document. References go to the IReferenceResolver, asset paths to the
 * ResourceStore. The range field carries the current member's limits down to the number parsers,
 * so one instance must not bind on two threads at once. Bind does not check its own target: its
 * caller does that afterwards.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>
/// Sets fields of components and records from YAML nodes. Public fields and properties bind, and so do private
/// fields marked <see cref="SerializedAttribute"/>; a key may leave out the "m_" prefix and the leading capital.
/// </summary>
public sealed class ContentBinder
{
    /// <summary>
    /// Shared by all binders, since the members of a type do not change while the program runs. The
    /// inner dictionaries are plain ones read from many places, so nothing may alter them once
    /// MembersOf has returned them.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> memberCache = new();

    readonly string file;
    readonly IReferenceResolver? resolver;
    readonly ResourceStore? resources;
    // the range of the member being bound, for every number inside its value
    RangeAttribute? range;

    /// <summary>
    /// Either service may be null. References or asset paths then raise an error at their node,
    /// while an empty value still binds as null because that is tested first.
    /// </summary>
    public ContentBinder(string file, IReferenceResolver? resolver, ResourceStore? resources)
    {
        this.file = file;
        this.resolver = resolver;
        this.resources = resources;
    }

    public string File => file;

    // a node made for an empty file has no place of its own: its fault is at the file's start
    public ContentException Error(YamlNode node, string problem, Exception? inner = null) =>
        new(file, Math.Max(1, (int)node.Start.Line), Math.Max(1, (int)node.Start.Column), problem, inner);

    /// <summary>Binds every key of <paramref name="map"/> to a member of <paramref name="target"/>.</summary>
    public void Bind(object target, YamlMappingNode map, ICollection<string>? skipKeys = null)
    {
        var members = MembersOf(target.GetType());
        // Keys bind in the order the mapping yields them, and each value is set before the next is
        // read. An error therefore leaves the earlier members of the target already changed.
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var key = Scalar(keyNode);
            if (skipKeys != null && skipKeys.Contains(key))
                continue;
            var member = FindMember(members, key);
            if (member == null)
                throw Error(keyNode, $"{target.GetType().Name} has no field '{key}'{NameSuggestion.Hint(key, FieldNames(target.GetType()))}");
            var type = MemberType(member);
            // The current value goes along so that a nested mapping can fill the record already
            // there and keep its defaults.
            object? existing = GetValue(member, target);
            object? value;
            // Nested records bind through this same method and replace the range, so the outer one
            // is saved here and restored in the finally block, even after an error. A member
            // without the attribute sets it to null, so a nested field does not inherit its
            // parent's limits.
            var outerRange = range;
            range = member.GetCustomAttribute<RangeAttribute>();
            try
            {
                value = Convert(type, valueNode, existing);
            }
            catch (ContentException)
            {
                // An error from deeper down already points at the exact node, so it passes through
                // unwrapped.
                throw;
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidCastException)
            {
                throw Error(valueNode, $"bad value for {target.GetType().Name}.{key}: {e.Message}", e);
            }
            finally
            {
                range = outerRange;
            }
            try
            {
                // A property setter that throws under reflection arrives as a
                // TargetInvocationException; the useful message is in its inner exception.
                SetValue(member, target, value);
            }
            catch (TargetInvocationException e)
            {
                throw Error(valueNode, $"{target.GetType().Name}.{key} refused the value: {e.InnerException?.Message}", e);
            }
        }
    }

    /// <summary>
    /// Checks a bound component or record: its <see cref="RequiredAttribute"/> fields are filled and it passes its
    /// own <see cref="IContentChecked"/> test, whose faults are placed in <paramref name="map"/> (or at
    /// <paramref name="place"/> for a target written without fields).
    /// </summary>
    public void Check(object target, YamlNode place, YamlMappingNode? map)
    {
        var type = target.GetType();
        foreach (var (name, member) in MembersOf(type))
        {
            if (!member.IsDefined(typeof(RequiredAttribute)))
                continue;
            // Only null and empty text count as missing. A required int left at 0 passes, because
            // its boxed value is not null.
            var value = GetValue(member, target);
            if (value == null || (value is string text && text.Length == 0))
                throw Error(place, $"{type.Name} needs '{ContentName(name)}'");
        }
        if (target is not IContentChecked checkedTarget)
            return;
        try
        {
            // With a mapping the target's own test can point at single fields; without one its
            // faults land on the given node.
            checkedTarget.CheckContent(map != null ? new ContentCheck(this, map) : new ContentCheck(this, place));
        }
        catch (Exception e) when (e is not ContentException)
        {
            // Any other exception from the target's test is turned into a content error, so the
            // message still names a place in the file.
            throw Error(place, $"{type.Name} could not check its fields: {e.Message}", e);
        }
    }

    /// <summary>
    /// Also used on keys, so a key that is a list or mapping gives its printed form instead of
    /// failing here; Bind then reports it as an unknown field.
    /// </summary>
    public static string Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : node.ToString();

    /// <summary>Converts a YAML node into a value of <paramref name="type"/>.</summary>
    public object? Convert(Type type, YamlNode node, object? existing = null)
    {
        // A nullable type is read as the type it wraps once null is ruled out, so the tests below
        // see int and not int?.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (IsNull(node))
                return null;
            type = underlying;
        }

        // Only an unquoted empty, ~ or null value gives null. Quoted "" stays an empty text and
        // quoted "null" stays a word.
        if (type == typeof(string))
            return node is YamlScalarNode sv ? (IsNull(node) ? null : sv.Value) : throw Error(node, "expected a text");
        if (type == typeof(bool))
            return ParseBool(node);
        if (type == typeof(int))
            return (int)ParseWhole(node, int.MinValue, int.MaxValue);
        if (type == typeof(long))
            return ParseWhole(node, long.MinValue, long.MaxValue);
        // Refused by name, for a clear message. Otherwise these types would reach the record code
        // at the end and complain about a missing mapping.
        if (type == typeof(short) || type == typeof(byte) || type == typeof(uint) || type == typeof(ulong))
            throw Error(node, $"{type.Name} fields are not read from content");
        if (type == typeof(float))
            return (float)ParseDouble(node, integer: false);
        if (type == typeof(double))
            return ParseDouble(node, integer: false);
        if (type.IsEnum)
            return ParseEnum(type, node);
        if (type == typeof(Vector2))
        {
            var f = Floats(node, 2, 2);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = Floats(node, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = Floats(node, 4, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            // Three angles, not the four quaternion components; MathUtil.Euler makes the rotation
            // from them.
            var f = Floats(node, 3, 3);
            return MathUtil.Euler(new Vector3(f[0], f[1], f[2]));
        }
        if (type == typeof(Color))
            return ParseColor(node);

        // This test stands before the asset and record cases because components and interfaces are
        // pointed to, never built from a mapping here. Asset interfaces go on to the next case.
        // Collection interfaces are left out too and match no case below, so a field must be
        // declared as an array, List or Dictionary to take a collection.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type) && !typeof(IAsset).IsAssignableFrom(type)))
        {
            if (IsNull(node))
                return null;
            if (resolver == null)
                throw Error(node, $"a reference to {type.Name} cannot be made here");
            return resolver.Resolve(type, node, this);
        }

        if (typeof(IAsset).IsAssignableFrom(type))
        {
            if (IsNull(node))
                return null;
            if (node is YamlScalarNode path)
            {
                if (resources == null)
                    throw Error(node, $"assets cannot be loaded here ('{path.Value}')");
                var asset = resources.Load(type, path.Value ?? "");
                return asset ?? throw Error(node, $"no {type.Name} named '{path.Value}'");
            }
            // An asset may also be written in place as a mapping, provided its type is concrete
            // and has a public constructor without arguments. If the member already holds an
            // asset, that object is filled instead of a new one.
            if (node is YamlMappingNode inlineAsset && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null)
            {
                var made = existing ?? Activator.CreateInstance(type)!;
                Bind(made, inlineAsset);
                Check(made, inlineAsset, inlineAsset);
                return made;
            }
            throw Error(node, $"expected the resource path of a {type.Name}");
        }

        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = Sequence(node);
            var array = Array.CreateInstance(elementType, items.Count);
            // Elements are converted without an existing value, so a list in content replaces the
            // old one entirely and is not merged with it. The member's range still applies to each
            // number in it.
            for (int i = 0; i < items.Count; i++)
                array.SetValue(Convert(elementType, items[i]), i);
            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            // An empty value gives an empty list rather than null, through Sequence.
            var items = Sequence(node);
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            for (int i = 0; i < items.Count; i++)
                list.Add(Convert(elementType, items[i]));
            return list;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            // Unlike a list, a dictionary written with an empty value is an error.
            if (node is not YamlMappingNode dictMap)
                throw Error(node, "expected a mapping");
            var valueType = type.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            // Assigning through the indexer lets a later key with the same text replace an earlier
            // one instead of throwing.
            foreach (var (k, v) in dictMap.Children)
                dict[Scalar(k)] = Convert(valueType, v);
            return dict;
        }

        // a plain record: bind into the existing instance so unspecified fields keep their defaults
        if (node is YamlMappingNode map)
        {
            if (type.IsAbstract || type.IsInterface)
                throw Error(node, $"cannot create a {type.Name}");
            // For a struct, existing is a boxed copy. Bind changes the box by reflection, and the
            // change reaches the owner only because the box is returned and Bind stores it with
            // SetValue.
            var instance = existing ?? CreateRecord(type, node);
            Bind(instance, map);
            Check(instance, map, map);
            return instance;
        }
        // An empty value clears a class-typed member even if it held a default record. A struct
        // cannot be null, so there it is an error.
        if (IsNull(node) && !type.IsValueType)
            return null;
        throw Error(node, $"expected a mapping for {type.Name}");
    }

    object CreateRecord(Type type, YamlNode node)
    {
        // Structs are handled apart because reflection finds no constructor without arguments on a
        // struct that declares none.
        if (type.IsValueType)
            return Activator.CreateInstance(type)!;
        // Private constructors count too, so a record can be made here while other code is kept
        // from creating it empty.
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null)
            throw Error(node, $"{type.Name} has no constructor without arguments");
        return ctor.Invoke(null);
    }

    /// <summary>
    /// The plain style is what separates a missing value from quoted text. The match is
    /// case-sensitive, so Null is ordinary text.
    /// </summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "" or "~" or "null");

    List<YamlNode> Sequence(YamlNode node)
    {
        // ToList copies the children, so callers get a list apart from the parsed document.
        if (node is YamlSequenceNode seq)
            return seq.Children.ToList();
        if (IsNull(node))
            return new List<YamlNode>();
        throw Error(node, "expected a list");
    }

    bool ParseBool(YamlNode node)
    {
        // Lower-casing without a culture keeps the match the same on every machine. An empty value
        // is an error, not false.
        var s = Scalar(node).Trim().ToLowerInvariant();
        return s switch
        {
            "true" or "yes" or "on" or "1" => true,
            "false" or "no" or "off" or "0" => false,
            _ => throw Error(node, $"expected true or false, not '{s}'"),
        };
    }

    long ParseWhole(YamlNode node, long min, long max)
    {
        if (node is not YamlScalarNode s)
            throw Error(node, "expected a whole number");
        var text = (s.Value ?? "").Trim();
        // Reading as long first lets 3000000000 in an int field be reported as too large and not
        // as malformed. Decimals such as 1.0 are refused, as is anything beyond long.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw Error(node, $"expected a whole number, not '{Excerpt(text)}'");
        if (value < min || value > max)
            throw Error(node, $"{text} is too large for this field");
        CheckRange(node, value, text);
        return value;
    }

    double ParseDouble(YamlNode node, bool integer)
    {
        if (integer)
            return ParseWhole(node, long.MinValue, long.MaxValue);
        if (node is not YamlScalarNode s)
            throw Error(node, "expected a number");
        var text = (s.Value ?? "").Trim();
        // The invariant culture fixes the point as decimal separator, and this style allows
        // exponents but no thousands separators: 1e3 is read, while 1,5 is refused instead of
        // becoming 15.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
        {
            // YAML's own spellings of NaN and the infinities
            if (text.ToLowerInvariant() is ".nan" or ".inf" or "+.inf" or "-.inf")
                d = double.NaN;
            else
                throw Error(node, $"expected a number, not '{Excerpt(text)}'");
        }
        // NaN and infinities parse, and a float overflows to infinity: neither is a number a level can use
        if (!double.IsFinite(d) || !float.IsFinite((float)d))
            throw Error(node, $"expected a finite number, not '{Excerpt(text)}'");
        // The range test must come after the finite test: a NaN is not greater than any limit, so
        // it would slip through the default check.
        CheckRange(node, d, text);
        return d;
    }

    void CheckRange(YamlNode node, double value, string text)
    {
        // An attribute replaces the default limit and is not combined with it, so a member with
        // its own range may allow larger numbers. Without one, both signs are bounded by
        // DefaultLimit.
        if (range != null)
        {
            if (!range.Contains(value))
                throw Error(node, $"{Excerpt(text)} is out of range: this field takes numbers {range.Describe()}");
        }
        else if (Math.Abs(value) > RangeAttribute.DefaultLimit)
        {
            throw Error(node, $"{Excerpt(text)} is out of range: numbers in content stay within ±{RangeAttribute.DefaultLimit:0}");
        }
    }

    /// <summary>A short, printable piece of a value for a message.</summary>
    public static string Excerpt(string text)
    {
        var clean = new System.Text.StringBuilder(Math.Min(text.Length, 40));
        foreach (var ch in text)
        {
            // The test runs before the 41st character is added, so a text of exactly 40 is shown
            // whole and a longer one is cut and marked. Control characters become question marks
            // to keep the message on one line.
            if (clean.Length == 40)
            {
                clean.Append('…');
                break;
            }
            clean.Append(char.IsControl(ch) ? '?' : ch);
        }
        return clean.ToString();
    }

    float[] Floats(YamlNode node, int min, int max)
    {
        // An empty value is kept out of this case and ends up as an empty list below, which fails
        // the count.
        if (node is YamlScalarNode && !IsNull(node))
        {
            // one number fills every component: "scale: 2"
            var v = (float)ParseDouble(node, false);
            var all = new float[max];
            Array.Fill(all, v);
            return all;
        }
        if (node is YamlMappingNode map)
        {
            // Components not named stay 0; they do not keep the member's current value. {y: 2}
            // read as a Vector3 gives (0, 2, 0).
            var result = new float[max];
            string[] names = ["x", "y", "z", "w"];
            foreach (var (k, v) in map.Children)
            {
                int index = Array.IndexOf(names, Scalar(k).ToLowerInvariant());
                if (index < 0 || index >= max)
                    throw Error(k, $"unexpected component '{Scalar(k)}'");
                result[index] = (float)ParseDouble(v, false);
            }
            return result;
        }
        var items = Sequence(node);
        if (items.Count < min || items.Count > max)
            throw Error(node, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        // The array has max entries even when fewer are written, so the rest are 0. A caller that
        // allows fewer must tell a missing entry from a written 0 itself, as ParseColor does.
        var f = new float[max];
        for (int i = 0; i < items.Count; i++)
            f[i] = (float)ParseDouble(items[i], false);
        return f;
    }

    object ParseEnum(Type type, YamlNode node)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute));
        // Only flag enums take a list. Each item is parsed by this same method and its bits are
        // joined, so names and numbers can be mixed.
        if (node is YamlSequenceNode seq && flags)
        {
            long bits = 0;
            foreach (var item in seq.Children)
                bits |= System.Convert.ToInt64(ParseEnum(type, item), CultureInfo.InvariantCulture);
            return Enum.ToObject(type, bits);
        }
        var text = Scalar(node).Trim();
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            // A flag number may combine declared bits but add no others: with flags 1, 2 and 4, 5
            // passes while 8 leaves a bit over and fails. Other enums accept declared values only.
            if (flags ? (number & ~AllFlags(type)) == 0 : Enum.IsDefined(type, Enum.ToObject(type, number)))
                return Enum.ToObject(type, number);
            throw Error(node, $"{text} is not a {type.Name}: use one of {string.Join(", ", Enum.GetNames(type))}");
        }
        // a name, never a list of numbers or names in one text ("1, 2" parses as a combination)
        if (text.Length > 0 && (char.IsLetter(text[0]) || text[0] == '_') && text.IndexOf(',') < 0 && Enum.TryParse(type, text, ignoreCase: true, out var value))
            return value!;
        throw Error(node, $"'{Excerpt(text)}' is not one of {string.Join(", ", Enum.GetNames(type))}{NameSuggestion.Hint(text, Enum.GetNames(type))}");
    }

    static long AllFlags(Type type)
    {
        // The union of the declared values is the mask ParseEnum tests numbers against.
        long all = 0;
        foreach (var v in Enum.GetValues(type))
            all |= System.Convert.ToInt64(v, CultureInfo.InvariantCulture);
        return all;
    }

    Color ParseColor(YamlNode node)
    {
        // A scalar goes to Color.TryParse and nowhere else, so a single number is not spread over
        // the channels as it is for vectors.
        if (node is YamlScalarNode s)
        {
            var text = (s.Value ?? "").Trim();
            if (Color.TryParse(text, out var c))
                return c;
            throw Error(node, $"'{text}' is not a colour (#rrggbb, #rrggbbaa, a name, or [r, g, b, a])");
        }
        var f = Floats(node, 3, 4);
        // The fourth entry is used only if it was written. For [1, 0, 0] Floats leaves f[3] at 0,
        // and taking that would make the colour fully transparent.
        return new Color(f[0], f[1], f[2], Sequence(node).Count == 4 ? f[3] : 1f);
    }

    // ---- members ----

    static Dictionary<string, MemberInfo> MembersOf(Type type) => memberCache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        bool isComponent = typeof(Component).IsAssignableFrom(t);
        // Walks from the type up to its bases, one level at a time, because reflection on a
        // derived type does not return the private fields of its bases. It stops before Component,
        // so members declared there cannot be set by key.
        for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A readonly field binds only when marked explicitly.
                if (f.IsInitOnly && !f.IsDefined(typeof(SerializedAttribute)))
                    continue;
                if (f.IsDefined(typeof(NotSerializedAttribute)))
                    continue;
                // Since the walk starts at the most derived type, TryAdd keeps that type's member
                // when a base has one of the same name.
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))
                    map.TryAdd(f.Name, f);
            }
            foreach (var p in cur.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NotSerializedAttribute)))
                    continue;
                // a component's auto-property ({ get; set; }) is runtime state its code shares, not a designer field
                if (isComponent && !p.IsDefined(typeof(SerializedAttribute)) && IsAutoProperty(cur, p))
                    continue;
                // A non-public setter counts only on a marked property. One without a usable
                // setter is left out, so writing its key is reported as an unknown field.
                var setter = p.GetSetMethod(nonPublic: p.IsDefined(typeof(SerializedAttribute)));
                if (setter != null)
                    map.TryAdd(p.Name, p);
            }
        }
        return map;
    });

    /// <summary>
    /// C# keeps an auto-property's value in a hidden field with this name, so finding it tells the
    /// property from one with written accessors.
    /// </summary>
    static bool IsAutoProperty(Type declaring, PropertyInfo p) =>
        declaring.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) != null;

    static MemberInfo? FindMember(Dictionary<string, MemberInfo> members, string key)
    {
        // An exact name wins over a loose one. With members speed and m_Speed, the key speed gets
        // the first, and m_Speed is still reached by its full name.
        if (members.TryGetValue(key, out var m))
            return m;
        foreach (var (name, member) in members)
        {
            var bare = name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name;
            if (string.Equals(bare, key, StringComparison.OrdinalIgnoreCase) || string.Equals(name, key, StringComparison.OrdinalIgnoreCase))
                return member;
        }
        return null;
    }

    /// <summary>The names content writes for the fields of <paramref name="type"/> ("finalObject" for m_FinalObject).</summary>
    public static IEnumerable<string> FieldNames(Type type)
    {
        foreach (var name in MembersOf(type).Keys)
            yield return ContentName(name);
    }

    static string ContentName(string member)
    {
        var bare = member.StartsWith("m_", StringComparison.Ordinal) ? member[2..] : member;
        // A member called just "m_" has nothing left after the prefix and keeps its name, which
        // also avoids indexing an empty text.
        return bare.Length == 0 ? member : char.ToLowerInvariant(bare[0]) + bare[1..];
    }

    static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// A property without a getter reads as null, so Convert has nothing to fill and builds a new
    /// value.
    /// </summary>
    static object? GetValue(MemberInfo m, object target) => m switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p when p.GetGetMethod(true) != null => p.GetValue(target),
        _ => null,
    };

    static void SetValue(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f)
            f.SetValue(target, value);
        else
            ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>The members content may set on <paramref name="type"/>, for cloning live objects.</summary>
    internal static IEnumerable<FieldInfo> CopyableFields(Type type)
    {
        // The walk matches MembersOf but yields fields only, and it skips readonly ones even when
        // marked, since a clone could not assign them normally. Properties are not listed, so
        // state behind them is copied only if its field qualifies.
        for (var cur = type; cur != null && cur != typeof(object) && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) && !f.IsInitOnly && !f.IsDefined(typeof(NotSerializedAttribute)))
                    yield return f;
    }
}

/// <summary>Turns a reference written in a content file into an object or component.</summary>
public interface IReferenceResolver
{
    /// <summary>
    /// Convert calls this only for a node that is not empty and returns the result untested, so an
    /// implementation must return null or an object that fits the requested type. The binder is
    /// passed along so that faults can be raised with its Error method and carry the file and
    /// position.
    /// </summary>
    object? Resolve(Type type, YamlNode node, ContentBinder binder);
}
