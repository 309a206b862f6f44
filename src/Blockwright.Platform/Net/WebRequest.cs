using System.Net.Http;

namespace Blockwright.Platform.Net;

/// <summary>
/// One HTTP GET that runs in the background and is polled each frame: nothing here ever waits, so
/// a slow or dead server never holds a frame. A failed connection, a timeout or a status other
/// than success ends it with an error text; otherwise the body is its text.
/// </summary>
public sealed class WebRequest
{
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly Task<string> task;

    private WebRequest(string url, TimeSpan timeout)
    {
        this.url = url;
        task = Fetch(url, timeout);
    }

    public string url { get; }

    /// <summary>Starts a GET; an address that is not a web address throws <see cref="ArgumentException"/> here, at the start.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("not a web address: " + url);
        return new WebRequest(uri.AbsoluteUri, timeout ?? TimeSpan.FromSeconds(10));
    }

    /// <summary>Finished, with a body or with an error.</summary>
    public bool isDone => task.IsCompleted;

    /// <summary>Why it failed; null while running and after a success.</summary>
    public string? error => task.IsCompleted && !task.IsCompletedSuccessfully ? Describe(task.Exception) : null;

    /// <summary>The body once done without error; empty before.</summary>
    public string text => task.IsCompletedSuccessfully ? task.Result : "";

    private static async Task<string> Fetch(string url, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(url, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"{(int)response.StatusCode} {response.ReasonPhrase}");
            return await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"no answer within {timeout.TotalSeconds:0} s");
        }
    }

    private static string Describe(AggregateException? e)
    {
        var inner = e?.InnerException ?? e;
        return inner?.Message ?? "request failed";
    }
}
