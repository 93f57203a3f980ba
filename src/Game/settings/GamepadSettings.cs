/*
 * Gives each look axis its own assistant record, so changing one leaves the other alone.
 */
namespace Game.Settings;

/// <summary>The gamepad's look assistants.</summary>
public sealed class GamepadSettings
{
    public SensitivityAssistantSettings HorizontalLookAssistant = new();
    public SensitivityAssistantSettings VerticalLookAssistant = new();
}
