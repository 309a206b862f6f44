/*
 * Runs WebRequest.Get against a LocalHttpServer on this machine and checks what a caller polls:
 * isDone, error and text. Get returns while the answer is still pending, so a test reads the
 * outcome after WaitDone has seen isDone turn true.
 */
using System.Diagnostics;
using Blockwright.Platform.Net;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Platform.Net;

public class WebRequestTests
{
    private static void WaitDone(WebRequest r)
    {
        // The 15 s cap turns a request that hangs into a failed assertion instead of a stuck run.
        var clock = Stopwatch.StartNew();
        while (!r.isDone && clock.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(5);
        Assert.True(r.isDone, "the request never finished");
    }

    [Fact]
    public void AnAnswerHeldBackLeavesTheRequestRunningUntilItComes()
    {
        using var server = new LocalHttpServer("{\"a\":1}", hold: true);
        var request = WebRequest.Get(server.Address + "/x");
        Thread.Sleep(200);
        Assert.False(request.isDone);
        Assert.Null(request.error);
        Assert.Equal("", request.text);
        server.Release();
        WaitDone(request);
        Assert.Null(request.error);
        Assert.Equal("{\"a\":1}", request.text);
    }

    [Theory]
    [InlineData("status")]
    [InlineData("refused")]
    public void FailuresEndWithAnErrorText(string failure)
    {
        using var server = new LocalHttpServer("nope", status: 404);
        // The refused case aims at a port from FreePort rather than the server's own, so it fails
        // at the connection and has no 404 to look for.
        string url = failure == "status" ? server.Address + "/x" : $"http://127.0.0.1:{LocalHttpServer.FreePort()}/x";
        var request = WebRequest.Get(url);
        WaitDone(request);
        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.Equal("", request.text);
        if (failure == "status") Assert.Contains("404", request.error);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    public void OnlyWebAddressesStart(string url) =>
        Assert.ThrowsAny<ArgumentException>(() => WebRequest.Get(url));
}
