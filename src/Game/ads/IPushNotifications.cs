namespace Game;

/// <summary>What the game asks of a push-notification service.</summary>
public interface IPushNotifications
{
    /// <summary>False where the platform has no such service (the desktop).</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Starts the service for the game's app id. Opened notifications do nothing, permission is not asked for
    /// automatically, links in notifications are not opened in the game, and notifications that arrive while the
    /// game is in front show as system notifications.
    /// </summary>
    void Initialize(string appId);

    /// <summary>Asks the player whether the game may send notifications; the answer is not used.</summary>
    void PromptForPermission();
}
