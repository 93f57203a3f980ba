using DuskHouse.Engine;
namespace Game.Settings;

/// <summary>One of the player's thoughts, published a while after a round starts.</summary>
public sealed class MessageSettings
{
    /// <summary>A note for designers reading the asset; the screen shows the text of <see cref="TextID"/>.</summary>
    public string? Text;

    public int TextID;

    /// <summary>Seconds the message stays on screen.</summary>
    [Range(0, 600)] public float DisplayTime;

    /// <summary>Seconds after the round start at which it appears.</summary>
    [Range(0, 3600)] public float Delay;

    public override string ToString() => TextID > 0 ? $"text {TextID}" : Text ?? "";
}
