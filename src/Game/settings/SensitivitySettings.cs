using DuskHouse.Engine;
using System.Numerics;

namespace Game.Settings;

/// <summary>Look sensitivity (horizontal, vertical) of one control scheme.</summary>
public sealed class SensitivitySettings
{
    /// <summary>Used while the player has stored no sensitivity of their own.</summary>
    [Range(0, 1000)] public Vector2 Default = new(15f, 15f);

    /// <summary>The top of the sensitivity sliders.</summary>
    [Range(0, 1000, AboveMin = true)] public Vector2 Max = new(50f, 50f);
}
