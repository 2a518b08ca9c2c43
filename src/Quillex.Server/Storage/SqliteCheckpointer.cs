using Microsoft.Data.Sqlite;

namespace Quillex.Server.Storage;

/// <summary>
/// Moves committed transactions from the write-ahead journal into the database file, on a
/// connection and a thread of its own, shortly after each write. SQLite would otherwise do this
/// on the writing connection itself whenever the journal passes its threshold: two disk flushes
/// and a copy of every changed page (a few milliseconds here), during which every upload waiting
/// for the writer waits too. A checkpoint does not stop the writer, so here it costs the writer
/// nothing.
/// <para>
/// Since the writer runs with synchronous NORMAL, its commits reach the disk only when a
/// checkpoint flushes the journal. This one runs within <see cref="Delay"/> of any write,
/// however little was written, so a power cut can lose at most the writes of about that long.
/// </para>
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    /// <summary>How long after a write the checkpoint comes: writes in between share it.</summary>
    public static readonly TimeSpan Delay = TimeSpan.FromMilliseconds(50);

    private readonly string connectionString;
    private readonly SemaphoreSlim written = new(0, 1);
    private readonly CancellationTokenSource stopping = new();
    private readonly Thread thread;
    private int pending;

    public SqliteCheckpointer(string connectionString)
    {
        // Its own connection, closed for good when this stops, so that the writer's connection is
        // the last one and leaves a checkpointed file behind.
        this.connectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = false }.ToString();
        thread = new Thread(Run) { IsBackground = true, Name = "Quillex checkpoints" };
        thread.Start();
    }

    /// <summary>Tells the checkpointer that a transaction was committed; cheap, so the writer calls it after every commit.</summary>
    public void Written()
    {
        if (Interlocked.Exchange(ref pending, 1) == 0)
        {
            written.Release();
        }
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                written.Wait(stopping.Token);
                // Writes that come while waiting here ride along with this checkpoint.
                stopping.Token.WaitHandle.WaitOne(Delay);
                Volatile.Write(ref pending, 0);
                if (!Checkpoint(ref connection))
                {
                    // Another checkpoint was running (the writer's own, at its threshold), or the
                    // file could not be reached: the next round takes what this one left.
                    Written();
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Closing: the writer's connection, the last to close, checkpoints what is left.
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // A checkpoint flushes the journal and then the database file, in every mode but OFF.
        pragma.CommandText = "PRAGMA synchronous = NORMAL";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>False when the checkpoint could not take the journal (SQLite answers busy) or failed.</summary>
    private bool Checkpoint(ref SqliteConnection? connection)
    {
        try
        {
            connection ??= Open();
            using var command = connection.CreateCommand();
            // PASSIVE: takes what is committed and never waits for, nor holds up, the writer.
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            using var reader = command.ExecuteReader();
            reader.Read();
            return reader.GetInt32(0) == 0;
        }
        catch (SqliteException)
        {
            // The writer's own checkpoints still bound the journal. A fresh connection next time.
            connection?.Dispose();
            connection = null;
            return false;
        }
    }

    /// <summary>Stops the thread and closes its connection; call before the writer's connection closes.</summary>
    public void Dispose()
    {
        stopping.Cancel();
        thread.Join();
        // The semaphore is left to the collector: a progress request still finishing as the store
        // closes may yet say it wrote, and that must not throw.
        stopping.Dispose();
    }
}
