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

    public LocalHttpServer(string body, int status = 200, bool hold = false)
    {
        Port = FreePort();
        Address = $"http://127.0.0.1:{Port}";
        release = new ManualResetEventSlim(!hold);
        listener.Prefixes.Add(Address + "/");
        listener.Start();
        loop = Task.Run(() => Serve(body, status));
    }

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

    private async Task Serve(string body, int status)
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
            try
            {
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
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
