/*
 * Runs NetworkMainClass over real HTTP against a listener on loopback, to check headers, form
 * bodies, error texts, time-outs and the limit on reply size. The constructor binds a port and
 * starts Serve, which records each request in _seen and then replies as _answer, _delay and _long
 * say. A Rig joins a world, the client and a behaviour that hosts the routines; Finish steps
 * frames until a request ends. Tests set the reply fields before they start a request, because the
 * server reads them on another thread.
 */
using System.Net.Sockets;
using System.Net;
using GermGuard.Engine;
using GermGuard.Game.Network;
using GermGuard.Game.Online;

namespace GermGuard.Game.Tests.Online;

/// <summary>The client against a small loopback server of the test's own.</summary>
public sealed class NetworkMainClassTests : IDisposable
{
    private readonly HttpListener _listener;
    private readonly string _base;
    /// <summary>
    /// Filled by the server's thread under a lock. The tests read it without one, after their
    /// requests have ended.
    /// </summary>
    private readonly List<(string Method, string Path, string? Auth, string Body)> _seen = new();
    private readonly CancellationTokenSource _stop = new();
    private Func<string, (int Status, string Body)> _answer = _ => (200, "{}");
    private TimeSpan _delay = TimeSpan.Zero;

    public NetworkMainClassTests()
    {
        // A port found free can be taken by another test before the listener binds it: try another.
        for (int attempt = 1; ; attempt++)
        {
            int port = FreePort();
            _base = $"http://127.0.0.1:{port}/leaderboard/api";
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // The filter stops matching at the fifth attempt, so that failure leaves the
                // constructor. On earlier ones the loop picks another port and builds _base again,
                // which keeps the address in step with the listener finally kept.
                listener.Close();
            }
        }
        // Serve starts only once _listener is set and listening, because its first act is to wait
        // on it.
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// Handles one request at a time, so a delay or a long reply also holds up the next request.
    /// The loop ends when Dispose closes the listener and the waiting call throws.
    /// </summary>
    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            var body = await new StreamReader(ctx.Request.InputStream).ReadToEndAsync();
            var path = ctx.Request.Url!.AbsolutePath;
            // Recorded before any delay or reply, so a request counts as seen even if the client
            // gives up on it.
            lock (_seen) _seen.Add((ctx.Request.HttpMethod, path, ctx.Request.Headers["Authorization"], body));
            if (_delay > TimeSpan.Zero) await Task.Delay(_delay);
            // When _long is set it takes the place of _answer for each request, whatever its path.
            if (_long is { } sent)
            {
                await SendLong(ctx.Response, sent.Bytes, sent.Chunked);
                continue;
            }
            var (status, text) = _answer(path);
            ctx.Response.StatusCode = status;
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            // The client may have gone after a time-out. The failed write is swallowed so that the
            // loop can serve the next request.
            try { await ctx.Response.OutputStream.WriteAsync(bytes); ctx.Response.Close(); }
            catch (Exception) { }
        }
    }

    // A reply of that many bytes of "a", with its length said up front or sent in chunks.
    private (long Bytes, bool Chunked)? _long;

    /// <summary>
    /// A declared length lets the client refuse from the header alone, whereas a chunked reply
    /// shows its size only as the bytes arrive.
    /// </summary>
    private static async Task SendLong(HttpListenerResponse response, long bytes, bool chunked)
    {
        response.StatusCode = 200;
        if (chunked) response.SendChunked = true;
        else response.ContentLength64 = bytes;
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'a');
        try
        {
            // Sends blocks of 65,536 bytes and cuts the last one: 100,000 bytes go out as 65,536
            // and 34,464, after which left is negative and the loop ends.
            for (long left = bytes; left > 0; left -= chunk.Length)
                await response.OutputStream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)));
            response.Close();
        }
        catch (Exception) { response.Abort(); }   // the client hung up, as it should
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }

    /// <summary>
    /// The port is released before it is returned, so another process may take it. The constructor
    /// retries for that reason, and the dead-server test uses such a port because nothing should
    /// answer there.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Has no behaviour of its own; it exists to give the rig something on which routines can be
    /// started.
    /// </summary>
    public sealed class Caller : Behaviour { }

    /// <summary>
    /// Bodies passed to the success handler gather in Ok and those passed to the error handler in
    /// Err, so an empty list shows that the handler was not called.
    /// </summary>
    private sealed class Rig
    {
        public readonly World World = new();
        public readonly NetworkMainClass Client;
        public readonly Caller Caller;
        public readonly List<string> Ok = new(), Err = new();

        public Rig(string baseUrl, TimeSpan? timeout = null)
        {
            World.Hooks.Rethrow = true;
            Client = new NetworkMainClass(new HttpClientHttp(timeout), World.Prefs, World.Log) { url = baseUrl };
            Caller = World.CreateObject("caller").AddComponent<Caller>();
        }

        public Routine Get(string path) => Caller.StartRoutine(Client.GetJsonFromServer(path, Ok.Add, Err.Add));

        public Routine Post(string path, params (string, string)[] form) =>
            Caller.StartRoutine(Client.SendJsonToServer(path, form.Select(f => KeyValuePair.Create(f.Item1, f.Item2)).ToList(), Ok.Add, Err.Add));

        /// <summary>Runs frames (each a real millisecond or so) until the routine is over.</summary>
        public void Finish(Routine r, int maxMs = 10_000)
        {
            // The limit runs on real time because the sockets do; the 1/60 second given to Step is
            // only game time. A request that hangs fails the assertion instead of blocking the
            // run.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!r.Done && sw.ElapsedMilliseconds < maxMs) { World.Step(1 / 60f); Thread.Sleep(1); }
            Assert.True(r.Done, "the request never ended");
        }

        public IEnumerable<string> Lines => World.Log.Lines.Select(l => l.Text);
    }

    [Fact]
    public void The_bearer_header_is_sent_only_with_a_stored_token_read_when_the_request_is_built()
    {
        var rig = new Rig(_base);
        rig.Finish(rig.Get("/top/100"));
        rig.World.Prefs.SetString("token", "abc");
        var inFlight = rig.Post("/user/update", ("score", "3"));
        // The token changes after the routine has started but before any frame is stepped. The
        // header still carries abc, so the request is built as soon as the routine starts.
        rig.World.Prefs.SetString("token", "changed");
        rig.Finish(inFlight);

        Assert.Equal(("GET", "/leaderboard/api/top/100", (string?)null), (_seen[0].Method, _seen[0].Path, _seen[0].Auth));
        Assert.Equal(("POST", "/leaderboard/api/user/update", "Bearer abc", "score=3"), _seen[1]);
        Assert.Equal(["{}", "{}"], rig.Ok);
        Assert.Contains($"<color=gray><b>LOG::GET_DATA_FROM_SERVER::</b> {_base}/top/100</color>", rig.Lines);
        Assert.Contains($"<color=gray><b>LOG::SEND_DATA_TO_SERVER::</b> {_base}/user/update</color>", rig.Lines);
        // The stored token must not appear in the log.
        Assert.DoesNotContain(rig.Lines, l => l.Contains("abc"));
    }

    [Fact]
    public void A_failed_get_carries_the_prefix_and_a_failed_post_the_bare_body()
    {
        _answer = p => p.EndsWith("/user/create", StringComparison.Ordinal) ? (422, "{\"errors\":{\"username\":[\"taken\"]}}") : (404, "not here");
        var rig = new Rig(_base);
        rig.Finish(rig.Get("/nowhere"));
        rig.Finish(rig.Post("/user/create", ("username", "Ana Lí"), ("flag", "3"), ("score", "0")));
        // The GET error is the red prefix, the address, two spaces and the body. The POST error is
        // the body alone, so its JSON can be parsed as it stands.
        Assert.Equal([$"<color=red>Error:</color>{_base}/nowhere  not here", "{\"errors\":{\"username\":[\"taken\"]}}"], rig.Err);
        Assert.Empty(rig.Ok);
        // Form values are URL-encoded as UTF-8: the space becomes a plus sign and í becomes
        // %C3%AD.
        Assert.Equal("username=Ana+L%C3%AD&flag=3&score=0", _seen[1].Body);
    }

    [Fact]
    public void A_200_with_no_success_handler_goes_to_the_error_handler()
    {
        var rig = new Rig(_base);
        var r = rig.Caller.StartRoutine(rig.Client.GetJsonFromServer("/top/50", null, rig.Err.Add));
        rig.Finish(r);
        // The doubled braces stand for the literal {} that the server sent, so even a successful
        // body is reported with the error prefix when there is no success handler.
        Assert.Equal([$"<color=red>Error:</color>{_base}/top/50  {{}}"], rig.Err);
    }

    [Fact]
    public void A_dead_server_logs_a_network_error_and_calls_no_handler()
    {
        var rig = new Rig($"http://127.0.0.1:{FreePort()}/leaderboard/api");
        rig.Finish(rig.Get("/top/100"));
        Assert.Empty(rig.Ok);
        Assert.Empty(rig.Err);
        Assert.Contains(rig.Lines, l => l.StartsWith("<color=red>NETWORK ERROR::", StringComparison.Ordinal) && l.EndsWith("</color>", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_never_answers_ends_as_a_network_error_after_the_time_out_without_blocking_frames()
    {
        // The server waits 5 seconds, the client gives up after 0.3 and the loop after 3, so the
        // routine can be done in time only through the client's own time-out.
        _delay = TimeSpan.FromSeconds(5);
        var rig = new Rig(_base, timeout: TimeSpan.FromMilliseconds(300));
        var r = rig.Get("/top/100");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        while (!r.Done && sw.ElapsedMilliseconds < 3000) { rig.World.Step(1 / 60f); frames++; Thread.Sleep(1); }
        Assert.True(r.Done);
        // With about a millisecond of sleep per frame, a wait of 300 ms leaves room for far more
        // than 50 frames. A request that blocked the frame loop would leave only a few.
        Assert.True(frames > 50, "frames kept running while the request waited");
        Assert.Contains(rig.Lines, l => l.StartsWith("<color=red>NETWORK ERROR::Request timeout", StringComparison.Ordinal));
        Assert.Empty(rig.Err);
    }

    /// <summary>
    /// The sizes are one byte over the bound and one gibibyte, each sent with a declared length and
    /// in chunks, so both ways of noticing the excess are covered.
    /// </summary>
    [Theory]
    [InlineData(HttpClientHttp.MaxReplyBytes + 1L, false)]
    [InlineData(HttpClientHttp.MaxReplyBytes + 1L, true)]
    [InlineData(1L << 30, false)]
    [InlineData(1L << 30, true)]
    public void A_reply_longer_than_the_bound_is_a_network_error_with_one_line_and_no_handler(long bytes, bool chunked)
    {
        _long = (bytes, chunked);
        var rig = new Rig(_base);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        rig.Finish(rig.Get("/top/100"));
        // A POST follows the GET so that both paths are held to the bound, which is why two log
        // lines are expected.
        rig.Finish(rig.Post("/user/update", ("score", "2")));
        Assert.Empty(rig.Ok);
        Assert.Empty(rig.Err);
        var errors = rig.Lines.Where(l => l.Contains("NETWORK ERROR")).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, l => Assert.Equal($"<color=red>NETWORK ERROR::Reply longer than {HttpClientHttp.MaxReplyBytes} bytes, not read</color>", l));
        // A gigabyte is never read to its end: the client stops at the bound.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), $"took {sw.Elapsed}");
    }

    [Fact]
    public void A_reply_of_exactly_the_bound_is_read_whole()
    {
        // Sent in chunks, so the bound is checked by counting. Each a is one byte and one
        // character, which makes the string length equal to the byte count.
        _long = (HttpClientHttp.MaxReplyBytes, true);
        var rig = new Rig(_base);
        rig.Finish(rig.Get("/top/100"));
        Assert.Equal(HttpClientHttp.MaxReplyBytes, Assert.Single(rig.Ok).Length);
    }

    [Fact]
    public void NotSend_does_nothing_at_all()
    {
        var rig = new Rig(_base);
        // With the flag set both routines still have to end, since Finish demands it, but no
        // request, log line or handler call may result.
        rig.Client.notSend = true;
        rig.Finish(rig.Get("/top/100"));
        rig.Finish(rig.Post("/user/update", ("score", "1")));
        Assert.Empty(_seen);
        Assert.Empty(rig.World.Log.Lines);
        Assert.Empty(rig.Ok);
        Assert.Empty(rig.Err);
    }
}
