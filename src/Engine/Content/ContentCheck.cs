using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>Locates a fault found by <see cref="IContentChecked"/> in the mapping its target was bound from.</summary>
public sealed class ContentCheck
{
    readonly ContentBinder binder;
    readonly YamlNode map;

    internal ContentCheck(ContentBinder binder, YamlMappingNode map)
    {
        this.binder = binder;
        this.map = map;
    }

    /// <summary>A check of a target written without fields (<c>Frontend: {}</c>): its faults are placed at <paramref name="place"/>.</summary>
    internal ContentCheck(ContentBinder binder, YamlNode place)
    {
        this.binder = binder;
        map = place;
    }

    /// <summary>
    /// The error to throw, placed at the node reached by <paramref name="path"/> from the target's mapping: a field
    /// name (as written or as the member is named) steps into a mapping, a number into a list. Where the path
    /// leaves what was written, the deepest node reached is named.
    /// </summary>
    public ContentException Fail(string problem, params object[] path)
    {
        YamlNode node = map;
        foreach (var step in path)
        {
            YamlNode? next = null;
            if (step is string key && node is YamlMappingNode m)
            {
                foreach (var (k, v) in m.Children)
                    if (Matches(ContentBinder.Scalar(k), key))
                    {
                        next = v;
                        break;
                    }
            }
            else if (step is int index && node is YamlSequenceNode s && index >= 0 && index < s.Children.Count)
            {
                next = s.Children[index];
            }
            if (next == null)
                break;
            node = next;
        }
        return binder.Error(node, problem);
    }

    static bool Matches(string written, string member)
    {
        var bare = member.StartsWith("m_", StringComparison.Ordinal) ? member[2..] : member;
        return string.Equals(written, bare, StringComparison.OrdinalIgnoreCase) || string.Equals(written, member, StringComparison.OrdinalIgnoreCase);
    }
}
