namespace DuskHouse.Engine;

/// <summary>A reference or asset field that content must fill: left empty, the load stops with the place.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute
{
}
