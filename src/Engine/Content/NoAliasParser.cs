using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace DuskHouse.Engine;

/// <summary>
/// Reads YAML events and refuses aliases (*name): content has no use for them, and an alias can make a node
/// contain itself or blow a small file up into millions of nodes.
/// </summary>
internal sealed class NoAliasParser(IParser inner, string displayName) : IParser
{
    public ParsingEvent? Current => inner.Current;

    public bool MoveNext()
    {
        bool more = inner.MoveNext();
        if (more && inner.Current is AnchorAlias alias)
            throw new ContentException(displayName, (int)alias.Start.Line, (int)alias.Start.Column,
                $"aliases ('*{alias.Value}') are not used in content: write the value out");
        return more;
    }
}
