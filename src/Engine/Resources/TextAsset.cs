/*
 * Immutable pair of load path and text, so callers can share ResourceStore's cached instance.
 */
namespace DuskHouse.Engine;

/// <summary>A text file from content/Resources.</summary>
public sealed class TextAsset(string name, string text) : IAsset
{
    public string Name { get; } = name;
    public string Text { get; } = text;
    public override string ToString() => Text;
}
