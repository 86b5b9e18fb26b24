using System.Data.Common;
using System.Threading.Channels;
using Dapper;

namespace Pellam.Backend.Storage;

/// <summary>
/// The one writer of a SQLite database. Writes queue here and run on one connection, one after the other;
/// the writes waiting at the same moment share one transaction and one commit. When one of them fails, the
/// batch is undone and each write runs again alone, so a failure is undone with its own write only. A
/// caller learns of its write only once it is committed. Writes that open their own transaction run alone.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    private const int MAX_BATCH = 128;

    private readonly Func<CancellationToken, Task<DbConnection>> open;
    private readonly Channel<Item> queue = Channel.CreateUnbounded<Item>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task loop;

    public SqliteWriter(Func<CancellationToken, Task<DbConnection>> open)
    {
        this.open = open;
        loop = Task.Run(RunAsync);
    }

    public async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, bool batched)
    {
        var item = new Item(async connection => await work(connection), batched);
        if (!queue.Writer.TryWrite(item))
        {
            throw new ObjectDisposedException(nameof(SqliteWriter));
        }

        return (T)(await item.Done.Task)!;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
    }

    private async Task RunAsync()
    {
        DbConnection? connection = null;
        Item? carried = null;
        var batch = new List<Item>(MAX_BATCH);
        try
        {
            while (carried is not null || await queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                if (carried is { } first || queue.Reader.TryRead(out first))
                {
                    carried = null;
                    batch.Add(first);
                }

                if (batch.Count == 0)
                {
                    continue;
                }

                while (batch[0].Batched && batch.Count < MAX_BATCH && queue.Reader.TryRead(out var next))
                {
                    if (!next.Batched)
                    {
                        carried = next;
                        break;
                    }

                    batch.Add(next);
                }

                try
                {
                    connection ??= await open(CancellationToken.None);
                    if (batch[0].Batched)
                    {
                        await RunBatchAsync(connection, batch);
                    }
                    else
                    {
                        await RunAloneAsync(connection, batch[0]);
                    }
                }
                catch (Exception error)
                {
                    // The connection is in an unknown state: fail what was not answered and start afresh.
                    foreach (var item in batch)
                    {
                        item.Done.TrySetException(error);
                    }

                    if (connection is not null)
                    {
                        await connection.DisposeAsync();
                        connection = null;
                    }
                }
            }
        }
        finally
        {
            if (connection is not null)
            {
                await connection.DisposeAsync();
            }
        }
    }

    private static async Task RunAloneAsync(DbConnection connection, Item item)
    {
        try
        {
            item.Done.TrySetResult(await item.Work(connection));
        }
        catch (Exception error)
        {
            item.Done.TrySetException(error);
        }
    }

    private static async Task RunBatchAsync(DbConnection connection, List<Item> batch)
    {
        // Written as SQL, not as a driver transaction, so the writes' own statements need no transaction object.
        await connection.ExecuteAsync("BEGIN IMMEDIATE");
        var results = new object?[batch.Count];
        var failed = false;
        for (var i = 0; i < batch.Count && !failed; i++)
        {
            try
            {
                results[i] = await batch[i].Work(connection);
            }
            catch (Exception)
            {
                failed = true;
            }
        }

        if (!failed)
        {
            await connection.ExecuteAsync("COMMIT");
            for (var i = 0; i < batch.Count; i++)
            {
                batch[i].Done.TrySetResult(results[i]);
            }

            return;
        }

        // A write failed: undo the whole batch and run each write again in a transaction of its own, so the
        // failure stays with its write. Nothing was committed, so running them again is safe.
        await connection.ExecuteAsync("ROLLBACK");
        foreach (var item in batch)
        {
            await connection.ExecuteAsync("BEGIN IMMEDIATE");
            try
            {
                var value = await item.Work(connection);
                await connection.ExecuteAsync("COMMIT");
                item.Done.TrySetResult(value);
            }
            catch (Exception error)
            {
                await connection.ExecuteAsync("ROLLBACK");
                item.Done.TrySetException(error);
            }
        }
    }

    private sealed class Item(Func<DbConnection, Task<object?>> work, bool batched)
    {
        public Func<DbConnection, Task<object?>> Work { get; } = work;

        public bool Batched { get; } = batched;

        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
