namespace Game;

/// <summary>Receives a network's reports, on the main thread.</summary>
public interface IAdNetworkListener
{
    void OnAdEvent(AdEvent adEvent, AdFormat format, int errorCode);
}
