using System.Net;
using System.Net.Http;
using System.Net.Security;
using System.Text;

namespace DuskHouse.Engine.Net;

/// <summary>
/// One GET request that runs beside the frame: start it, then look at <see cref="IsDone"/> each frame (a routine
/// waits on it). It never throws and never blocks the caller; every failure comes back as a
/// <see cref="WebRequestResult"/>. Only https addresses are reached, within a time and size limit.
/// </summary>
public sealed class WebRequest
{
    volatile bool done;
    WebRequestResult result = WebRequestResult.InProgress;
    int statusCode;
    string text = "";

    WebRequest(string address) => Address = address;

    /// <summary>The address as it was given.</summary>
    public string Address { get; }

    public bool IsDone => done;

    public WebRequestResult Result => done ? result : WebRequestResult.InProgress;

    /// <summary>The HTTP status of an answered request, 0 otherwise.</summary>
    public int StatusCode => done ? statusCode : 0;

    /// <summary>The body of an answered request (empty otherwise), decoded as UTF-8.</summary>
    public string Text => done ? text : "";

    /// <summary>An answer with a status from 200 to 299.</summary>
    public bool Succeeded => Result == WebRequestResult.Answered && statusCode is >= 200 and <= 299;

    /// <summary>Starts a request; a refused address ends it at once without touching the network.</summary>
    public static WebRequest Get(string? address, WebRequestOptions? options = null)
    {
        options ??= WebRequestOptions.Default;
        var request = new WebRequest(address ?? "");
        if (!IsAllowed(address, options, out var uri))
        {
            request.Finish(WebRequestResult.RefusedAddress, 0, "");
            return request;
        }
        _ = request.RunAsync(uri!, options);
        return request;
    }

    /// <summary>True for an absolute https address (or loopback http when the options allow it).</summary>
    public static bool IsAllowed(string? address, WebRequestOptions options, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var parsed))
            return false;
        bool ok = parsed.Scheme == Uri.UriSchemeHttps
            || (options.AllowLoopbackHttp && parsed.Scheme == Uri.UriSchemeHttp && parsed.IsLoopback);
        if (!ok || !string.IsNullOrEmpty(parsed.UserInfo))
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// The address without its query, credentials or fragment, for the log: a query may carry a key.
    /// </summary>
    public static string Describe(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
            return "(no address)";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return "(malformed address)";
        return uri.Scheme + "://" + uri.Authority + uri.AbsolutePath;
    }

    /// <summary>A line for the log: the address without its query and how the request ended.</summary>
    public string Outcome => Result switch
    {
        WebRequestResult.Answered => "status " + statusCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
        WebRequestResult.RefusedAddress => "address refused (only https is reached)",
        WebRequestResult.TimedOut => "timed out",
        WebRequestResult.ConnectionFailed => "connection failed",
        WebRequestResult.TooLarge => "answer too large",
        _ => "in progress",
    };

    void Finish(WebRequestResult how, int status, string body)
    {
        result = how;
        statusCode = status;
        text = body;
        done = true;
    }

    async Task RunAsync(Uri uri, WebRequestOptions options)
    {
        using var cancel = new CancellationTokenSource(options.Timeout);
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            UseProxy = false,
            ConnectTimeout = options.Timeout,
            AutomaticDecompression = DecompressionMethods.None,
        };
        var pinned = options.PinnedCertificate;
        if (pinned != null)
        {
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                errors == SslPolicyErrors.None
                || (certificate != null && certificate.GetCertHashString() == pinned.GetCertHashString());
        }
        try
        {
            using var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token)
                .ConfigureAwait(false);
            int status = (int)response.StatusCode;
            long? declared = response.Content.Headers.ContentLength;
            if (declared > options.MaxBytes && !options.KeepFirstBytes)
            {
                Finish(WebRequestResult.TooLarge, status, "");
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new byte[Math.Max(1, options.MaxBytes) + 1];
            int length = 0;
            while (length < buffer.Length)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(length), cancel.Token).ConfigureAwait(false);
                if (read == 0)
                    break;
                length += read;
            }
            if (length > options.MaxBytes)
            {
                if (!options.KeepFirstBytes)
                {
                    Finish(WebRequestResult.TooLarge, status, "");
                    return;
                }
                length = options.MaxBytes;
            }
            Finish(WebRequestResult.Answered, status, Encoding.UTF8.GetString(buffer, 0, length));
        }
        catch (OperationCanceledException)
        {
            Finish(WebRequestResult.TimedOut, 0, "");
        }
        catch (Exception)
        {
            // whatever else a broken peer causes, it stays a failed request and never reaches the frame
            Finish(WebRequestResult.ConnectionFailed, 0, "");
        }
    }
}
