using System.Diagnostics;
using GermGuard.Desktop.Hosting;
using GermGuard.Game.Network;

namespace GermGuard.Desktop.Tests;

/// <summary>A headless frame with a request out keeps real time only until the reply is in.</summary>
public sealed class HeadlessWaitTests
{
    private sealed class OneRequest : IHttp
    {
        public volatile int Out = 1;
        public int InFlight => Out;
        public Task<HttpReply> SendAsync(HttpRequestSpec request) => throw new NotSupportedException();
    }

    [Fact]
    public async Task The_wait_ends_when_the_reply_is_in_not_at_the_end_of_the_frame()
    {
        var http = new OneRequest();
        var clock = Stopwatch.StartNew();
        // A frame that would last ten seconds; the reply comes after about 30 ms.
        var reply = Task.Run(async () => { await Task.Delay(30); http.Out = 0; });
        HeadlessHost.WaitForReplies(http, clock, clock.Elapsed.TotalMilliseconds + 10_000);
        Assert.Equal(0, http.InFlight);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"waited {clock.Elapsed.TotalMilliseconds:F0} ms for a reply that was in");
        await reply;
    }

    [Fact]
    public void With_no_reply_the_wait_lasts_the_rest_of_the_frame()
    {
        var http = new OneRequest();
        var clock = Stopwatch.StartNew();
        HeadlessHost.WaitForReplies(http, clock, 50);
        Assert.True(clock.Elapsed.TotalMilliseconds >= 49, $"the frame ended after {clock.Elapsed.TotalMilliseconds:F1} ms, not at 50");
        Assert.Equal(1, http.InFlight);
    }
}
