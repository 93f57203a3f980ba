using DuskHouse.Engine;
namespace Game.Settings;

/// <summary>When the rate-us dialog is offered. Both counts are in played attempts.</summary>
public sealed class RateUsSettings
{
    /// <summary>Further attempts after the first menu visit before the dialog is first offered.</summary>
    [Range(0, 10000)] public int DisplayAfter = 10;

    /// <summary>Further attempts by which "later" puts the dialog off (attempts, despite the name).</summary>
    [Range(0, 10000)] public int PostponeDays = 15;
}
