using System.Threading.Channels;
using Npgsql;

namespace GermGuard.Leaderboard.Cluster;

/// <summary>
/// The uploads of one node, committed together: whatever waits when a writer is free goes out as
/// one batch of statements in one transaction (one round trip, one flush of the log), as the
/// SQLite writer does. Nothing waits on purpose: a lone upload goes at once, and under load the
/// uploads that arrive while a batch commits form the next one. Each upload awaits its own
/// result. A batch whose statement fails is run again one upload at a time, so only the upload
/// at fault fails; a lost server fails the batch (nothing of it was acknowledged).
/// </summary>
internal sealed class UploadBatches : IDisposable
{
    /// <summary>Most uploads in one transaction: a batch holds its players' rows until it commits.</summary>
    public const int MaxBatch = 128;

    // A few transactions in flight: one commits while the next is sent.
    private const int Writers = 8;

    private readonly NpgsqlDataSource _db;
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleWriter = false });
    private readonly Task[] _writers;

    public UploadBatches(NpgsqlDataSource db)
    {
        _db = db;
        _writers = Enumerable.Range(0, Writers).Select(_ => Task.Run(WriteAsync)).ToArray();
    }

    public Task<OfferOutcome?> OfferAsync(Upload upload)
    {
        var pending = new Pending(upload, new TaskCompletionSource<OfferOutcome?>(TaskCreationOptions.RunContinuationsAsynchronously));
        ObjectDisposedException.ThrowIf(!_queue.Writer.TryWrite(pending), this);
        return pending.Done.Task;
    }

    private async Task WriteAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        var players = new HashSet<byte[]>(SameHash.Instance);
        // A player's second upload waits for the next batch: within one batch every statement locks
        // a player of its own, in the order all batches share.
        var later = new Queue<Pending>();
        while (later.Count > 0 || await _queue.Reader.WaitToReadAsync())
        {
            for (var waiting = later.Count; waiting > 0 && batch.Count < MaxBatch; waiting--)
                Take(later.Dequeue());
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next))
                Take(next);
            if (batch.Count == 0)
                continue;
            await CommitAsync(batch);
            batch.Clear();
            players.Clear();
        }

        void Take(Pending pending)
        {
            if (players.Add(pending.Upload.TokenHash))
                batch.Add(pending);
            else
                later.Enqueue(pending);
        }
    }

    private async Task CommitAsync(List<Pending> batch)
    {
        // Rows are locked in the order of their token hashes on every node, one player a statement:
        // two batches never wait on each other in a circle.
        if (batch.Count > 1)
            batch.Sort((a, b) => a.Upload.TokenHash.AsSpan().SequenceCompareTo(b.Upload.TokenHash));
        try
        {
            var outcomes = await RunAsync(batch);
            for (var i = 0; i < batch.Count; i++)
                batch[i].Done.TrySetResult(outcomes[i]);
        }
        catch (PostgresException e) when (batch.Count > 1 && !PostgresRecord.IsUnavailable(e))
        {
            // One statement failed and took the others' transaction with it: each on its own now.
            foreach (var pending in batch)
                await CommitAsync([pending]);
        }
        catch (Exception e)
        {
            foreach (var pending in batch)
                pending.Done.TrySetException(e);
        }
    }

    /// <summary>One batch in one implicit transaction: every outcome once it committed, or an exception and nothing kept.</summary>
    private async Task<OfferOutcome?[]> RunAsync(List<Pending> batch)
    {
        await using var conn = await _db.OpenConnectionAsync();
        await using var command = new NpgsqlBatch(conn);
        foreach (var pending in batch)
            command.BatchCommands.Add(PostgresRecord.OfferCommand(pending.Upload));
        var outcomes = new OfferOutcome?[batch.Count];
        await using (var reader = await command.ExecuteReaderAsync())
        {
            for (var i = 0; i < batch.Count; i++)
            {
                if (i > 0)
                    await reader.NextResultAsync();
                outcomes[i] = await PostgresRecord.ReadOfferAsync(reader, batch[i].Upload);
            }
            // The commit's reply is read with the end of the reader: only then are the outcomes kept.
            while (await reader.NextResultAsync())
            {
            }
        }
        return outcomes;
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        Task.WaitAll(_writers, TimeSpan.FromSeconds(10));
    }

    private sealed class SameHash : IEqualityComparer<byte[]>
    {
        public static readonly SameHash Instance = new();

        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        // A SHA-256: its first bytes are as good a hash as any.
        public int GetHashCode(byte[] obj) => BitConverter.ToInt32(obj, 0);
    }

    private sealed record Pending(Upload Upload, TaskCompletionSource<OfferOutcome?> Done);
}
