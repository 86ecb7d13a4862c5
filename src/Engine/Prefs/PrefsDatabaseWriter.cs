using Microsoft.Data.Sqlite;

namespace Avtopark.Engine;

/// <summary>
/// Brings the profile's database up to date with the changes already safe in its journal, on a thread
/// of its own, a batch per transaction, so the main thread never waits for SQLite. Failures are kept for
/// the main thread to report (the log belongs to the game, not to this thread).
/// </summary>
internal sealed class PrefsDatabaseWriter : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand clear;
    private readonly object gate = new();
    private List<PrefsJournal.Entry> pending = new();
    private List<PrefsJournal.Entry> spare = new();
    private Thread? thread;
    private bool busy;
    private bool stopping;
    private volatile string? failure;

    public PrefsDatabaseWriter(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                             "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$type", SqliteType.Text);
        upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();

        clear = connection.CreateCommand();
        clear.CommandText = "DELETE FROM prefs";
        clear.Prepare();
    }

    /// <summary>Called on this writer's thread once a batch holding a <see cref="PrefsJournal.Op.Retire"/> mark is committed.</summary>
    public Action? Retired { get; set; }

    /// <summary>The first failure to write the database, or null while every batch has been committed.</summary>
    public string? Failure => failure;

    /// <summary>Writes <paramref name="entries"/> in one transaction on the calling thread (the replay at open).</summary>
    public void Apply(IReadOnlyList<PrefsJournal.Entry> entries)
    {
        if (entries.Count == 0) return;
        using var transaction = connection.BeginTransaction();
        foreach (var entry in entries) Run(entry, transaction);
        transaction.Commit();
    }

    /// <summary>Starts the thread that writes what <see cref="Enqueue"/> hands it.</summary>
    public void Start()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "Profile writer" };
        thread.Start();
    }

    public void Enqueue(in PrefsJournal.Entry entry)
    {
        lock (gate)
        {
            pending.Add(entry);
            if (pending.Count == 1) Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until everything handed over so far is committed (or has failed).</summary>
    public void Drain()
    {
        lock (gate)
        {
            while (pending.Count > 0 || busy) Monitor.Wait(gate);
        }
    }

    private void Loop()
    {
        while (true)
        {
            List<PrefsJournal.Entry> batch;
            lock (gate)
            {
                while (pending.Count == 0 && !stopping) Monitor.Wait(gate);
                if (pending.Count == 0) return;
                batch = pending;
                pending = spare;
                spare = batch;
                busy = true;
            }
            try
            {
                Apply(batch);
                if (batch.Exists(e => e.Op == PrefsJournal.Op.Retire)) Retired?.Invoke();
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                failure ??= e.Message;
            }
            lock (gate)
            {
                batch.Clear();
                busy = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Run(in PrefsJournal.Entry entry, SqliteTransaction transaction)
    {
        switch (entry.Op)
        {
            case PrefsJournal.Op.Delete:
                delete.Transaction = transaction;
                delete.Parameters["$key"].Value = entry.Key;
                delete.ExecuteNonQuery();
                return;
            case PrefsJournal.Op.Clear:
                clear.Transaction = transaction;
                clear.ExecuteNonQuery();
                return;
            case PrefsJournal.Op.Generation or PrefsJournal.Op.Retire:
                return;
        }
        upsert.Transaction = transaction;
        upsert.Parameters["$key"].Value = entry.Key;
        (upsert.Parameters["$type"].Value, upsert.Parameters["$value"].Value) = entry.Op switch
        {
            PrefsJournal.Op.SetInt => ("int", (object)entry.Int),
            // A float goes in as a double (exact both ways); SQLite keeps NaN as NULL, which reads back as NaN.
            PrefsJournal.Op.SetFloat => ("float", double.IsNaN(entry.Float) ? DBNull.Value : entry.Float),
            _ => ("string", entry.Text!),
        };
        upsert.ExecuteNonQuery();
    }

    /// <summary>Writes what is left, then ends the thread.</summary>
    public void Stop()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread?.Join();
        thread = null;
    }

    public void Dispose()
    {
        Stop();
        upsert.Dispose();
        delete.Dispose();
        clear.Dispose();
    }
}
