namespace DuskHouse.Engine;

/// <summary>Marks a private or protected field that content files may set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute
{
}

/// <summary>Marks a public field or property that content files must not set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute
{
}

/// <summary>A loadable resource (clip, sprite, material, controller, settings). Content names it by resource path.</summary>
public interface IAsset
{
}
