using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Blockwright.Tests.Support;

/// <summary>
/// A tiny HTTP server on the loopback address for the tests that fetch: it answers every request
/// with the status and body it was given, and can hold the answer back until released, so a test
/// sees a request still running. Never reachable from outside the machine.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ManualResetEventSlim release;
    private readonly Task loop;

    public LocalHttpServer(string body, int status = 200, bool hold = false, long repeatUpTo = 0)
    {
        Port = FreePort();
        Address = $"http://127.0.0.1:{Port}";
        release = new ManualResetEventSlim(!hold);
        listener.Prefixes.Add(Address + "/");
        listener.Start();
        loop = Task.Run(() => Serve(body, status, repeatUpTo));
    }

    /// <summary>Bytes of the last body that went out before the answer ended or the client hung up.</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);
    private long bytesSent;

    public int Port { get; }
    public string Address { get; }
    public List<string> Paths { get; } = new();

    /// <summary>Lets a held answer go.</summary>
    public void Release() => release.Set();

    /// <summary>A port nothing listens on, for a refused connection.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <param name="repeatUpTo">Above 0: the body is sent again and again, without a length, until this many bytes went out (a reply that does not end).</param>
    private async Task Serve(string body, int status, long repeatUpTo)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            lock (Paths) Paths.Add(context.Request.Url!.AbsolutePath);
            release.Wait(TimeSpan.FromSeconds(20));
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            Interlocked.Exchange(ref bytesSent, 0);
            try
            {
                if (repeatUpTo > 0)
                {
                    context.Response.SendChunked = true;
                    for (long sent = 0; sent < repeatUpTo && listener.IsListening; sent += bytes.Length)
                    {
                        await context.Response.OutputStream.WriteAsync(bytes);
                        Interlocked.Add(ref bytesSent, bytes.Length);
                    }
                }
                else
                {
                    await context.Response.OutputStream.WriteAsync(bytes);
                    Interlocked.Add(ref bytesSent, bytes.Length);
                }
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
        }
    }

    public void Dispose()
    {
        release.Set();
        listener.Stop();
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        release.Dispose();
    }
}
