using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace DuskHouse.Game.Tests.Ads;

/// <summary>
/// An https server on 127.0.0.1 with a self-signed certificate made for the test. Each path answers as its route
/// says: a status and a body, no answer at all, a reset connection, or a body of many megabytes.
/// </summary>
public sealed class LoopbackHttpsServer : IDisposable
{
    public sealed record Route(int Status = 200, string Body = "", bool Hang = false, bool Reset = false, int BigBodyBytes = 0);

    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Dictionary<string, Route> routes = new(StringComparer.Ordinal);
    int requests;

    public LoopbackHttpsServer()
    {
        Certificate = MakeCertificate();
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public X509Certificate2 Certificate { get; }
    public int Port { get; }
    public int Requests => Volatile.Read(ref requests);

    public string Url(string path) => $"https://127.0.0.1:{Port}/{path}";

    public LoopbackHttpsServer Serve(string path, Route route)
    {
        lock (routes)
            routes[path] = route;
        return this;
    }

    static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Handle(client);
        }
    }

    async Task Handle(TcpClient client)
    {
        using var _ = client;
        try
        {
            await using var ssl = new SslStream(client.GetStream(), leaveInnerStreamOpen: false);
            await ssl.AuthenticateAsServerAsync(Certificate, clientCertificateRequired: false, checkCertificateRevocation: false);
            string path = await ReadRequestPath(ssl);
            Interlocked.Increment(ref requests);
            Route? route;
            lock (routes)
                routes.TryGetValue(path, out route);
            route ??= new Route(404, "not found");
            if (route.Hang)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            if (route.Reset)
            {
                client.Client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                return;
            }
            if (route.BigBodyBytes > 0)
            {
                // no length up front: the client must stop reading by itself
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {route.Status} OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n");
                await ssl.WriteAsync(head);
                var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                for (int sent = 0; sent < route.BigBodyBytes; sent += chunk.Length)
                    await ssl.WriteAsync(chunk, stop.Token);
                return;
            }
            var body = Encoding.UTF8.GetBytes(route.Body);
            var header = Encoding.ASCII.GetBytes(
                $"HTTP/1.1 {route.Status} Whatever\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await ssl.WriteAsync(header);
            await ssl.WriteAsync(body);
            await ssl.FlushAsync();
        }
        catch (Exception)
        {
            // a client that gave up is no fault of the server's
        }
    }

    static async Task<string> ReadRequestPath(Stream stream)
    {
        var buffer = new byte[4096];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(length));
            if (read == 0)
                break;
            length += read;
            if (Encoding.ASCII.GetString(buffer, 0, length).Contains("\r\n\r\n"))
                break;
        }
        var line = Encoding.ASCII.GetString(buffer, 0, length).Split("\r\n")[0];
        var parts = line.Split(' ');
        return parts.Length > 1 ? parts[1].TrimStart('/').Split('?')[0] : "";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
