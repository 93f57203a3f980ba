using System.Security.Cryptography.X509Certificates;

namespace DuskHouse.Engine.Net;

/// <summary>What a web request may do: how long it may take, how much it may read, and which addresses it may reach.</summary>
public sealed class WebRequestOptions
{
    /// <summary>The whole request, connection to last byte; past it the request ends as timed out.</summary>
    public TimeSpan Timeout = TimeSpan.FromSeconds(4);

    /// <summary>A body longer than this is refused rather than read (or, with <see cref="KeepFirstBytes"/>, cut).</summary>
    public int MaxBytes = 64 * 1024;

    /// <summary>Read only the first <see cref="MaxBytes"/> of a longer body instead of refusing it.</summary>
    public bool KeepFirstBytes;

    /// <summary>Plain http to 127.0.0.1 or localhost; only a test's server is reached that way.</summary>
    public bool AllowLoopbackHttp;

    /// <summary>A certificate trusted as is (a test server's own); every other certificate must validate normally.</summary>
    public X509Certificate2? PinnedCertificate;

    /// <summary>The options requests of this thread use when given none; tests swap them in and out.</summary>
    public static WebRequestOptions Default
    {
        get => s_Default ??= new WebRequestOptions();
        set => s_Default = value;
    }

    [ThreadStatic] static WebRequestOptions? s_Default;

    public WebRequestOptions With(TimeSpan? timeout = null, int? maxBytes = null, bool? keepFirstBytes = null) => new()
    {
        Timeout = timeout ?? Timeout,
        MaxBytes = maxBytes ?? MaxBytes,
        KeepFirstBytes = keepFirstBytes ?? KeepFirstBytes,
        AllowLoopbackHttp = AllowLoopbackHttp,
        PinnedCertificate = PinnedCertificate,
    };
}
