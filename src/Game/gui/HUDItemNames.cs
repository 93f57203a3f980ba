using Game.Gameplay;

namespace Game.GUI;

/// <summary>The name the HUD shows for an item the player holds.</summary>
public static class HUDItemNames
{
    /// <summary>The item's localized name; "" for an item that has none.</summary>
    public static string Of(IPlayerItem? item) => item is InteractiveObject interactive ? interactive.ItemName : "";
}
