using System.Diagnostics;
using System.Threading.Channels;
using GermGuard.Leaderboard.Operations;

namespace GermGuard.Leaderboard.Replays;

/// <summary>
/// A fixed number of worker threads playing uploaded runs again, fed by a bounded queue: when the
/// queue is full an upload is told to come back later (429) instead of piling up memory and time.
/// Each run has a wall-clock budget on top of the verifier's own frame bound.
/// </summary>
internal sealed class VerifierPool : IDisposable
{
    private readonly IReplayVerifier _verifier;
    private readonly Channel<Job> _jobs;
    private readonly Thread[] _workers;
    private readonly TimeSpan _budget;
    private readonly CancellationTokenSource _stop = new();
    private long _waiting;

    // A running mean of a run's time, to tell a refused upload when to come back.
    private double _meanSeconds = 0.05;

    private readonly Action<Exception>? _faults;

    public VerifierPool(IReplayVerifier verifier, int workers, int queue, TimeSpan budget, bool background = false,
        Action<Exception>? faults = null)
    {
        _faults = faults;
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(queue, 1);
        _verifier = verifier;
        _budget = budget;
        _jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(queue) { SingleWriter = false, SingleReader = false, FullMode = BoundedChannelFullMode.Wait });
        _workers = new Thread[workers];
        for (var i = 0; i < workers; i++)
        {
            // In the game's own service the workers must never take a core from the frames.
            _workers[i] = new Thread(Work)
            {
                IsBackground = true,
                Name = "replay verifier " + (i + 1),
                Priority = background ? ThreadPriority.Lowest : ThreadPriority.Normal,
            };
            _workers[i].Start();
        }
    }

    public int Workers => _workers.Length;

    /// <summary>Runs queued that no worker has taken yet.</summary>
    public long Waiting => Interlocked.Read(ref _waiting);

    public IReplayVerifier Verifier => _verifier;

    /// <summary>Queues the run; false when the queue is full (the caller answers 429).</summary>
    public bool TryVerify(byte[] file, out Task<RunCheck> check)
    {
        var job = new Job(file);
        if (!_jobs.Writer.TryWrite(job))
        {
            check = Task.FromResult(default(RunCheck));
            BoardMetrics.Replay("busy");
            return false;
        }
        Interlocked.Increment(ref _waiting);
        check = job.Done.Task;
        return true;
    }

    /// <summary>Seconds until the queue has likely drained: what a refused upload is told to wait.</summary>
    public int RetryAfterSeconds()
    {
        var waiting = Math.Max(1, Interlocked.Read(ref _waiting));
        var seconds = waiting * Volatile.Read(ref _meanSeconds) / _workers.Length;
        return (int)Math.Clamp(Math.Ceiling(seconds), 1, 60);
    }

    private void Work()
    {
        var reader = _jobs.Reader;
        while (true)
        {
            Job? job;
            try
            {
                if (!reader.WaitToReadAsync(_stop.Token).AsTask().GetAwaiter().GetResult())
                    return;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (!reader.TryRead(out job))
                continue;
            Interlocked.Decrement(ref _waiting);
            var clock = Stopwatch.StartNew();
            RunCheck result;
            using (var budget = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                budget.CancelAfter(_budget);
                try
                {
                    result = _verifier.Verify(job.File, budget.Token);
                    if (budget.IsCancellationRequested && result.Won)
                        result = RunCheck.Refused(ReplayTexts.TooSlow);
                }
                catch (OperationCanceledException)
                {
                    result = RunCheck.Refused(ReplayTexts.TooSlow);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A verifier fault is the file's problem as far as the player is concerned: a
                    // refusal, never a failed request (the fault is counted).
                    BoardMetrics.Replay("fault");
                    _faults?.Invoke(e);
                    result = RunCheck.Refused(ReplayTexts.Unreadable);
                }
            }
            var seconds = clock.Elapsed.TotalSeconds;
            BoardMetrics.VerifyDuration.Record(seconds);
            Volatile.Write(ref _meanSeconds, Volatile.Read(ref _meanSeconds) * 0.9 + seconds * 0.1);
            BoardMetrics.Replay(result.Won ? "won" : "refused");
            job.Done.TrySetResult(result);
        }
    }

    public void Dispose()
    {
        _jobs.Writer.TryComplete();
        _stop.Cancel();
        foreach (var worker in _workers)
            worker.Join();
        while (_jobs.Reader.TryRead(out var left))
            left.Done.TrySetResult(RunCheck.Refused(ReplayTexts.Busy));
        _stop.Dispose();
    }

    private sealed class Job(byte[] file)
    {
        public byte[] File { get; } = file;

        public TaskCompletionSource<RunCheck> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
