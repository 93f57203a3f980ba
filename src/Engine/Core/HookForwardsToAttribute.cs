namespace DuskHouse.Engine;

/// <summary>
/// Marks a hook override that only calls another virtual method (a base class turning the frame hook into its
/// own "update"). The host then counts the hook as present only where a subclass overrides that method, so a
/// component that never updates is not called every frame.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class HookForwardsToAttribute(string method) : Attribute
{
    public string Method { get; } = method;
}
