namespace DuskHouse.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Still waiting for the answer.</summary>
    InProgress,
    /// <summary>An answer came back (any status; see the status code).</summary>
    Answered,
    /// <summary>The address is empty, malformed or of a kind that may not be reached (only https is).</summary>
    RefusedAddress,
    /// <summary>No answer within the time allowed.</summary>
    TimedOut,
    /// <summary>The connection failed: no network, refused, reset, or a certificate that does not validate.</summary>
    ConnectionFailed,
    /// <summary>The body was longer than the request may read.</summary>
    TooLarge,
}
