namespace DuskHouse.Engine;

/// <summary>
/// A component or record that checks itself once a content file has set its fields and every reference of the
/// file is made, so a fault shows at load with the place instead of later in play.
/// </summary>
public interface IContentChecked
{
    /// <summary>The problem, or null. <paramref name="field"/> names the field it is about, for the place.</summary>
    string? CheckContent(out string? field);
}
