namespace Game;

/// <summary>Where the loader stands.</summary>
public enum ELoaderState
{
    /// <summary>Checking that the network is reachable.</summary>
    Probing,
    /// <summary>Reading the configuration document.</summary>
    Downloading,
    /// <summary>The configuration is in; the ad networks are on.</summary>
    Configured,
    /// <summary>No network, no address or no readable document: the game runs without ads.</summary>
    Offline,
}
