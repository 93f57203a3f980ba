using DuskHouse.Engine;
namespace Game.Settings;

/// <summary>Distances of the interaction sensor, in metres.</summary>
public sealed class InteractiveObjectSettings
{
    /// <summary>Objects within this distance are scanned for.</summary>
    [Range(0, 20)] public float ScanDistance = 3f;

    /// <summary>Objects within this distance can be used.</summary>
    [Range(0, 20)] public float InteractiveDistance = 2f;

    /// <summary>A collectable within this distance counts as in the pick-up zone.</summary>
    [Range(0, 20)] public float PickupZoneDistance = 1.5f;
}
