using System.Net.Http;
using System.Text;

namespace Blockwright.Platform.Net;

/// <summary>
/// One HTTP GET that runs in the background and is polled each frame: nothing here ever waits, so
/// a slow or dead server never holds a frame. A failed connection, a timeout or a status other
/// than success ends it with an error text; otherwise the body is its text. The body is read up to
/// a limit (64 KB unless asked otherwise) and a longer one is an error, read no further than the
/// limit: a server that answers with a hundred megabytes, or never stops, costs no more than that.
/// </summary>
public sealed class WebRequest
{
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly Task<string> task;

    /// <summary>The longest body read unless the caller asks for another limit, in bytes.</summary>
    public const int DefaultMaxBytes = 64 * 1024;

    private WebRequest(string url, TimeSpan timeout, int maxBytes)
    {
        this.url = url;
        task = Fetch(url, timeout, maxBytes);
    }

    public string url { get; }

    /// <summary>Starts a GET; an address that is not a web address throws <see cref="ArgumentException"/> here, at the start.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null, int maxBytes = DefaultMaxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("not a web address: " + url);
        return new WebRequest(uri.AbsoluteUri, timeout ?? TimeSpan.FromSeconds(10), Math.Max(0, maxBytes));
    }

    /// <summary>Finished, with a body or with an error.</summary>
    public bool isDone => task.IsCompleted;

    /// <summary>Why it failed; null while running and after a success.</summary>
    public string? error => task.IsCompleted && !task.IsCompletedSuccessfully ? Describe(task.Exception) : null;

    /// <summary>The body once done without error; empty before.</summary>
    public string text => task.IsCompletedSuccessfully ? task.Result : "";

    private static async Task<string> Fetch(string url, TimeSpan timeout, int maxBytes)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            // Headers first: the body is read here, within the limit, not buffered whole by the client.
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"{(int)response.StatusCode} {LogText.Excerpt(response.ReasonPhrase, 80)}");
            if (response.Content.Headers.ContentLength > maxBytes)
                throw new HttpRequestException($"reply of {response.Content.Headers.ContentLength} bytes, longer than {maxBytes}");
            await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new byte[Math.Min(maxBytes + 1, 8192)];
            using var read = new MemoryStream();
            while (true)
            {
                int n = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, maxBytes + 1L - read.Length)), cancel.Token).ConfigureAwait(false);
                if (n == 0) break;
                read.Write(buffer, 0, n);
                if (read.Length > maxBytes) throw new HttpRequestException($"reply longer than {maxBytes} bytes");
            }
            return Decode(read.GetBuffer().AsSpan(0, (int)read.Length), response.Content.Headers.ContentType?.CharSet);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"no answer within {timeout.TotalSeconds:0} s");
        }
    }

    /// <summary>The body's text in the charset it names (UTF-8 when it names none or one unknown here), without a byte-order mark.</summary>
    private static string Decode(ReadOnlySpan<byte> bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { }
        }
        var preamble = encoding.Preamble;
        if (bytes.StartsWith(preamble)) bytes = bytes[preamble.Length..];
        return encoding.GetString(bytes);
    }

    private static string Describe(AggregateException? e)
    {
        var inner = e?.InnerException ?? e;
        return inner?.Message ?? "request failed";
    }
}
