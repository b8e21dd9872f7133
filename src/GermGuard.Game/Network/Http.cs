using System.Net;

namespace GermGuard.Game.Network;

/// <summary>One request to the leaderboard service or another server.</summary>
public sealed record HttpRequestSpec(
    HttpMethod Method,
    string Url,
    IReadOnlyList<KeyValuePair<string, string>>? Form = null,
    string? BearerToken = null);

/// <summary>
/// How a request ended: a status and body, or a network-level failure (no connection, name
/// lookup, refused, time-out) with its text.
/// </summary>
public sealed record HttpReply(int Status, string Body, byte[] Bytes, string? NetworkError)
{
    public bool IsNetworkError => NetworkError is not null;

    public static HttpReply Failed(string error) => new(0, "", [], error);
}

/// <summary>
/// Sends requests off the main thread; the caller polls the task from a routine, so handlers run
/// on the main thread in the frame the reply is complete. Never blocks a frame.
/// </summary>
public interface IHttp
{
    Task<HttpReply> SendAsync(HttpRequestSpec request);

    /// <summary>Requests sent and not yet answered.</summary>
    int InFlight => 0;
}

/// <summary>
/// The real client over HttpClient, with a bound on how long a request may take and on how much
/// of a reply it reads: the longest reply the game needs (the top 100) is a few kB, so a server
/// that sends more than <see cref="MaxReplyBytes"/> is broken or hostile, and its reply ends as a
/// network-level failure before it can fill the memory.
/// </summary>
public sealed class HttpClientHttp : IHttp, IDisposable
{
    /// <summary>A request with no answer by then ends as a network-level failure.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The most of a reply's body (after decompression) that is read.</summary>
    public const int MaxReplyBytes = 1024 * 1024;

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;
    private readonly int _maxReply;
    private int _inFlight;

    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>A client over the network, or over <paramref name="handler"/> (a service in this program).</summary>
    public HttpClientHttp(TimeSpan? timeout = null, int maxReplyBytes = MaxReplyBytes, HttpMessageHandler? handler = null)
    {
        _timeout = timeout ?? DefaultTimeout;
        _maxReply = maxReplyBytes;
        _client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        })
        {
            // The whole request, body included, is bounded by our own token below.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public async Task<HttpReply> SendAsync(HttpRequestSpec request)
    {
        Interlocked.Increment(ref _inFlight);
        using var deadline = new CancellationTokenSource(_timeout);
        try
        {
            using var message = new HttpRequestMessage(request.Method, request.Url);
            if (request.Form is not null) message.Content = new FormUrlEncodedContent(request.Form);
            if (!string.IsNullOrEmpty(request.BearerToken))
                message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + request.BearerToken);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > _maxReply) return TooLong();
            var bytes = await ReadBounded(response.Content, deadline.Token).ConfigureAwait(false);
            if (bytes is null) return TooLong();
            var body = System.Text.Encoding.UTF8.GetString(bytes);
            return new HttpReply((int)response.StatusCode, body, bytes, null);
        }
        catch (OperationCanceledException)
        {
            return HttpReply.Failed($"Request timeout after {_timeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException e)
        {
            return HttpReply.Failed(e.Message);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or IOException)
        {
            return HttpReply.Failed(e.Message);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private HttpReply TooLong() => HttpReply.Failed($"Reply longer than {_maxReply} bytes, not read");

    /// <summary>The body, or null as soon as it passes the bound (the rest is never read).</summary>
    private async Task<byte[]?> ReadBounded(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + n > _maxReply) return null;
            kept.Write(chunk, 0, n);
        }
        return kept.ToArray();
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>No network at all (`--offline`): every request fails at once at the network level.</summary>
public sealed class OfflineHttp : IHttp
{
    public Task<HttpReply> SendAsync(HttpRequestSpec request) =>
        Task.FromResult(HttpReply.Failed("Cannot connect to destination host"));
}
