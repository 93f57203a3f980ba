using System.Numerics;

namespace Game.Settings;

/// <summary>Look sensitivity (horizontal, vertical) of one control scheme.</summary>
public sealed class SensitivitySettings
{
    /// <summary>Used while the player has stored no sensitivity of their own.</summary>
    public Vector2 Default = new(15f, 15f);

    /// <summary>The top of the sensitivity sliders.</summary>
    public Vector2 Max = new(50f, 50f);
}
