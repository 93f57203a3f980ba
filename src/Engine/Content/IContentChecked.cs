namespace DuskHouse.Engine;

/// <summary>
/// A component or record that checks its values once every field of its file is bound, so a fault that depends
/// on several fields (or on other objects) is reported at its place in the file instead of being patched over.
/// </summary>
public interface IContentChecked
{
    /// <summary>Throws <see cref="ContentCheck.Fail"/>'s error for the first fault found.</summary>
    void CheckContent(ContentCheck check);
}
