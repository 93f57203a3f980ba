using Game.Gameplay;

namespace Game;

/// <summary>
/// Starts the push-notification service before its first frame and asks the player for permission. Where the
/// platform has no service it says so once in the log.
/// </summary>
public class PushStarter : BaseBehaviour
{
    /// <summary>The game's id at the push service: a 36-character UUID; empty, nothing starts.</summary>
    public string appId = "";

    /// <summary>How this platform delivers notifications; tests give their own.</summary>
    public static IPushNotifications Service
    {
        get => s_Service ??= new DesktopPushNotifications();
        set => s_Service = value;
    }

    [ThreadStatic] static IPushNotifications? s_Service;
    [ThreadStatic] static bool s_Reported;

    public override void OnStart()
    {
        base.OnStart();
        var service = Service;
        if (!service.IsAvailable)
        {
            if (!s_Reported)
                Log.Info("push notifications: not available on this platform");
            s_Reported = true;
            return;
        }
        if (appId.Length != 36 || !Guid.TryParseExact(appId, "D", out _))
        {
            Log.Info("push notifications: no app id set, not started");
            return;
        }
        service.Initialize(appId);
        service.PromptForPermission();
    }
}
