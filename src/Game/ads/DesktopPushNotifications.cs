namespace Game;

/// <summary>The desktop has no push-notification service: nothing starts and nothing is asked.</summary>
public sealed class DesktopPushNotifications : IPushNotifications
{
    public bool IsAvailable => false;

    public void Initialize(string appId) { }

    public void PromptForPermission() { }
}
