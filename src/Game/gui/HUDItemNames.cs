using Game.Gameplay;

namespace Game.GUI;

/// <summary>The name the HUD shows for an item the player holds.</summary>
public static class HUDItemNames
{
    public static string Of(IPlayerItem? item) => "";
}
