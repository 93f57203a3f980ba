namespace Game.Attributes;

/// <summary>Marks an int field that holds a text id, so tools can offer the texts; the game ignores it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LocalizeIDAttribute : Attribute
{
}
