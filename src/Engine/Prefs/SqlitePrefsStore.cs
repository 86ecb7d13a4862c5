using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Avtopark.Engine;

/// <summary>
/// The player's profile on disk: one SQLite file per profile, one row per key with its type.
/// Reads come from an in-memory copy; every write is committed to disk before the call returns.
/// </summary>
/// <remarks>
/// Durability: the file runs in WAL mode with <c>synchronous = FULL</c>, so each write is its own
/// transaction whose log is synced before the commit returns; a crash or a killed process right after
/// a write keeps that write.
/// Two processes on one profile (two game windows with the same <c>--profile</c>): writes never hold a
/// transaction open, so neither process blocks the other for longer than one write, and a busy file is
/// waited for. Before every read the store asks SQLite whether another connection has committed since
/// it last looked (<c>PRAGMA data_version</c>, a check of the shared WAL index that costs microseconds)
/// and reloads its copy when so: a value written by one process is seen by the other on its next read.
/// Each key is last-writer-wins; there is no merging of values.
/// Main thread only, like the rest of the game.
/// </remarks>
public sealed partial class SqlitePrefsStore : IPrefsStore
{
    private const string DefaultProfile = "default";
    private const int BusyTimeoutMs = 5000;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string TypeInt = "int";
    private const string TypeFloat = "float";
    private const string TypeString = "string";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand dataVersion;
    private long lastDataVersion;
    private bool disposed;

    private SqlitePrefsStore(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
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

        dataVersion = connection.CreateCommand();
        dataVersion.CommandText = "PRAGMA data_version";
        dataVersion.Prepare();

        Reload();
    }

    /// <summary>The profile's database file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file found at open was moved to, or null when the profile opened cleanly.</summary>
    public string? SetAsideFile { get; private set; }

    /// <summary>
    /// Opens (or creates) <c>&lt;folder&gt;/&lt;profile&gt;.db</c>, the folder defaulting to <see cref="DataFolder.Path"/>.
    /// A damaged file is renamed to <c>&lt;profile&gt;.db.damaged-&lt;timestamp&gt;</c>, reported with
    /// <see cref="Debug.LogError(object)"/>, and a fresh profile starts. Profile names are letters, digits,
    /// '-' and '_' only, so a name can never reach outside the data folder.
    /// Open it inside the game's context (<c>host.Invoke</c>, then assign <see cref="EngineContext.Prefs"/>)
    /// so the damage line lands in that game's log and report; <see cref="SetAsideFile"/> tells it too.
    /// </summary>
    /// <exception cref="ArgumentException">The profile name is empty or has other characters.</exception>
    /// <exception cref="IOException">The file can't be opened for another reason than damage (permissions, a full disk).</exception>
    public static SqlitePrefsStore OpenProfile(string profile = DefaultProfile, string? folder = null)
    {
        if (!IsValidProfileName(profile))
            throw new ArgumentException($"Profile name '{profile}' may only use letters, digits, '-' and '_'", nameof(profile));

        folder ??= DataFolder.Path;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, profile + ".db");

        string aside;
        try
        {
            return Open(path);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            aside = SetAside(path);
            Debug.LogError($"Profile '{profile}' was damaged ({e.Message.TrimEnd('.')}); moved it to {aside} and started a fresh profile");
        }

        try
        {
            var fresh = Open(path);
            fresh.SetAsideFile = aside;
            return fresh;
        }
        catch (SqliteException e)
        {
            throw new IOException($"Couldn't create a fresh profile at {path}: {e.Message}", e);
        }
    }

    /// <summary>True for a name <see cref="OpenProfile"/> accepts.</summary>
    public static bool IsValidProfileName(string? profile) => profile is not null && ProfileName().IsMatch(profile);

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ProfileName();

    private static SqlitePrefsStore Open(string path)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, so a damaged file couldn't be set aside cleanly.
            Pooling = false,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMs}");
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            CheckIntegrity(connection);
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (" +
                                "key TEXT NOT NULL PRIMARY KEY, " +
                                "type TEXT NOT NULL CHECK (type IN ('int', 'float', 'string')), " +
                                "value)");
            return new SqlitePrefsStore(path, connection);
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            connection.Dispose();
            throw new IOException($"Couldn't open the profile at {path}: {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        var result = check.ExecuteScalar() as string;
        if (result != "ok")
            throw new SqliteException($"integrity check failed: {result}", SqliteCorrupt);
    }

    private static bool IsDamage(SqliteException e)
        => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>Renames the damaged file (and its write-ahead log, which SQLite pairs by name) out of the way.</summary>
    private static string SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";

        File.Move(path, aside);
        if (File.Exists(path + "-wal")) File.Move(path + "-wal", aside + "-wal");
        if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
        return aside;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public bool TryGetInt(string key, out int value)
    {
        Refresh();
        if (values.TryGetValue(key, out var v) && v is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        Refresh();
        if (values.TryGetValue(key, out var v) && v is float f) { value = f; return true; }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        Refresh();
        if (values.TryGetValue(key, out var v) && v is string s) { value = s; return true; }
        value = "";
        return false;
    }

    public bool HasKey(string key)
    {
        Refresh();
        return values.ContainsKey(key);
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        Refresh();
        return new Dictionary<string, object>(values, StringComparer.Ordinal);
    }

    public void SetInt(string key, int value) => Write(key, TypeInt, value, value);

    // A float goes in as a double (exact both ways); SQLite keeps NaN as NULL, which reads back as NaN.
    public void SetFloat(string key, float value) => Write(key, TypeFloat, float.IsNaN(value) ? DBNull.Value : (double)value, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, TypeString, value, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        values.Remove(key);
        Guarded(key, () =>
        {
            delete.Parameters["$key"].Value = key;
            delete.ExecuteNonQuery();
        });
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        Guarded("*", () => Execute(connection, "DELETE FROM prefs"));
    }

    private void Write(string key, string type, object stored, object inMemory)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        // The game keeps running on the value it just set even when the disk refuses it; the error says it wasn't saved.
        values[key] = inMemory;
        Guarded(key, () =>
        {
            upsert.Parameters["$key"].Value = key;
            upsert.Parameters["$type"].Value = type;
            upsert.Parameters["$value"].Value = stored;
            upsert.ExecuteNonQuery();
        });
    }

    private void Guarded(string key, Action write)
    {
        try
        {
            write();
        }
        catch (SqliteException e)
        {
            Debug.LogError($"Couldn't save preference '{key}' to {FilePath}: {e.Message}");
        }
    }

    private void Refresh()
    {
        ThrowIfDisposed();
        try
        {
            if ((long)dataVersion.ExecuteScalar()! != lastDataVersion) Reload();
        }
        catch (SqliteException e)
        {
            Debug.LogError($"Couldn't read changes to {FilePath} from another game: {e.Message}");
        }
    }

    private void Reload()
    {
        lastDataVersion = (long)dataVersion.ExecuteScalar()!;
        values.Clear();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = reader.GetString(1);
            object? value = type switch
            {
                TypeInt when !reader.IsDBNull(2) => (int)reader.GetInt64(2),
                TypeFloat => reader.IsDBNull(2) ? float.NaN : (float)reader.GetDouble(2),
                TypeString when !reader.IsDBNull(2) => reader.GetString(2),
                _ => null,
            };
            if (value is not null) values[key] = value;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        upsert.Dispose();
        delete.Dispose();
        dataVersion.Dispose();
        connection.Dispose();
    }
}
