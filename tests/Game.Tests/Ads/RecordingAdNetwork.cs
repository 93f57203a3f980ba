using Game;

namespace DuskHouse.Game.Tests.Ads;

/// <summary>A network that records what the game asked of it, as "Name Call Format" lines in one shared list.</summary>
public sealed class RecordingAdNetwork(string name, List<string> calls) : IAdNetwork
{
    IAdNetworkListener? listener;
    readonly HashSet<AdFormat> ready = new();

    public string Name { get; } = name;
    public bool IsInitialized { get; private set; }
    public bool IsBannerShowing { get; private set; }

    /// <summary>What a load answers: ready (the default) or a failure with this code.</summary>
    public int FailLoadsWithCode;

    public void Initialize(string? appKey, IAdNetworkListener l)
    {
        listener = l;
        IsInitialized = true;
        calls.Add($"{Name} Initialize");
        l.OnAdEvent(AdEvent.Initialized, AdFormat.Interstitial, 0);
    }

    public void Load(AdFormat format, string? placement)
    {
        calls.Add($"{Name} Load {format}");
        if (FailLoadsWithCode != 0)
        {
            listener?.OnAdEvent(AdEvent.LoadFailed, format, FailLoadsWithCode);
            return;
        }
        ready.Add(format);
        listener?.OnAdEvent(AdEvent.Loaded, format, 0);
    }

    public bool IsReady(AdFormat format, string? placement) => IsInitialized && ready.Contains(format);

    /// <summary>Takes a loaded ad away, as a network that has none at hand.</summary>
    public void Drain(AdFormat format) => ready.Remove(format);

    public bool Show(AdFormat format, string? placement)
    {
        if (!IsReady(format, placement))
            return false;
        calls.Add($"{Name} Show {format}");
        if (format == AdFormat.Banner)
        {
            IsBannerShowing = true;
            return true;
        }
        // the player closes it at once
        ready.Remove(format);
        listener?.OnAdEvent(AdEvent.Shown, format, 0);
        listener?.OnAdEvent(AdEvent.Hidden, format, 0);
        return true;
    }

    public void HideBanner()
    {
        calls.Add($"{Name} HideBanner");
        IsBannerShowing = false;
    }

    public void SetPaused(bool paused) => calls.Add($"{Name} Paused {paused}");
}
