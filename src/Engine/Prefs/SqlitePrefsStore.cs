using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Avtopark.Engine;

/// <summary>
/// The player's profile on disk: one SQLite file per profile, one row per key with its type.
/// Reads come from an in-memory copy; every change is in the profile's journal before the call returns.
/// </summary>
/// <remarks>
/// Durability: a change goes into memory, then into the journal (<c>&lt;profile&gt;.db-pending</c>) with a
/// single write to the operating system, and only then returns, so a crash or a killed process right after
/// it keeps it; only a power cut can take the last few. A background thread then commits the changes to the
/// database in batches (WAL mode, <c>synchronous = NORMAL</c>); the journal is replayed when the profile
/// opens and is emptied once the database has caught up. The database's own write-ahead log is folded into
/// the file when the profile opens and when it closes, so after a clean exit the <c>.db</c> file alone holds
/// the whole profile.
/// One game at a time: the profile's lock file (<c>&lt;profile&gt;.lock</c>) is held while the store is
/// open, and a second open, from another process or the same one, fails with
/// <see cref="ProfileInUseException"/>. Two games adding to the same money would otherwise overwrite
/// each other's sums. The lock goes with the process, so a killed game never leaves its profile locked.
/// Main thread only, like the rest of the game.
/// </remarks>
public sealed partial class SqlitePrefsStore : IPrefsStore
{
    private const string DefaultProfile = "default";
    private const int BusyTimeoutMs = 5000;
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string TypeInt = "int";
    private const string TypeFloat = "float";
    private const string TypeString = "string";

    /// <summary>Above this the game moves on to the other journal file, and the full one empties once the database has caught up.</summary>
    internal const long JournalLimit = 256 * 1024;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly SqliteConnection connection;
    private readonly PrefsDatabaseWriter writer;
    private readonly PrefsJournal[] journals = new PrefsJournal[2];
    private int current;
    private int generation;
    private volatile bool retiring;
    private FileStream? profileLock;
    private bool disposed;
    private bool writeFailed;

    private SqlitePrefsStore(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        this.connection = connection;
        writer = new PrefsDatabaseWriter(connection);
        try
        {
            Load();
            // Changes a killed game had made safe in its journal but not yet in the database.
            var (replay, last) = PrefsJournal.ReadAll(filePath);
            foreach (var entry in replay) Apply(values, entry);
            writer.Apply(replay);
            var paths = PrefsJournal.PathsFor(filePath);
            for (int i = 0; i < journals.Length; i++)
            {
                journals[i] = PrefsJournal.Open(paths[i]);
                journals[i].Clear();
            }
            generation = last + 1;
            journals[current].Restart(generation);
        }
        catch
        {
            foreach (var j in journals) j?.Dispose();
            writer.Dispose();
            throw;
        }
        writer.Retired = () =>
        {
            journals[1 - Volatile.Read(ref current)].Clear();
            retiring = false;
        };
        writer.Start();
    }

    /// <summary>The profile's database file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file found at open was moved to, or null when the profile opened cleanly.</summary>
    public string? SetAsideFile { get; private set; }

    /// <summary>
    /// Opens (or creates) <c>&lt;folder&gt;/&lt;profile&gt;.db</c>, the folder defaulting to <see cref="DataFolder.Path"/>.
    /// A file that isn't a usable profile (damaged, a folder in its place, a table of another shape) is
    /// renamed to <c>&lt;profile&gt;.db.damaged-&lt;timestamp&gt;</c>, reported with
    /// <see cref="Debug.LogError(object)"/>, and a fresh profile starts. Profile names are letters, digits,
    /// '-' and '_' only, so a name can never reach outside the data folder.
    /// Open it inside the game's context (<c>host.Invoke</c>, then assign <see cref="EngineContext.Prefs"/>)
    /// so the damage line lands in that game's log and report; <see cref="SetAsideFile"/> tells it too.
    /// </summary>
    /// <exception cref="ArgumentException">The profile name is empty or has other characters.</exception>
    /// <exception cref="ProfileInUseException">Another game has the profile open.</exception>
    /// <exception cref="IOException">The folder or file can't be written (permissions, a full disk).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder can't be created or entered.</exception>
    public static SqlitePrefsStore OpenProfile(string profile = DefaultProfile, string? folder = null)
    {
        if (!IsValidProfileName(profile))
            throw new ArgumentException($"Profile name '{profile}' may only use letters, digits, '-' and '_'", nameof(profile));

        folder ??= DataFolder.Path;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, profile + ".db");
        var profileLock = Lock(profile, LockFilePath(profile, folder));
        try
        {
            var store = OpenOrStartFresh(profile, path);
            store.profileLock = profileLock;
            return store;
        }
        catch
        {
            Unlock(profileLock);
            throw;
        }
    }

    /// <summary>The lock file that marks <paramref name="profile"/> as open, in <paramref name="folder"/>.</summary>
    public static string LockFilePath(string profile, string folder) => Path.Combine(folder, profile + ".lock");

    // The runtime takes an exclusive advisory lock (flock) for FileShare.None; it is dropped with the process,
    // so a lock file left by a game that ended (or crashed) is taken again at once.
    private static FileStream Lock(string profile, string lockPath)
    {
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldByAnother(e) && File.Exists(lockPath) && !Directory.Exists(lockPath))
        {
            throw new ProfileInUseException(profile, lockPath);
        }
    }

    /// <summary>
    /// Whether opening the lock failed because a live game holds it: the lock was refused (EWOULDBLOCK on
    /// Linux, 35 on macOS, a sharing or lock violation on Windows). Any other failure (a read-only folder or
    /// disk, a full disk, no permission) means the folder can't be written, not that the profile is in use.
    /// </summary>
    public static bool IsHeldByAnother(IOException e) => e.GetType() == typeof(IOException) && e.HResult is
        11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Takes the lock file away while still holding it, so a game that ends leaves no lock file behind.</summary>
    private static void Unlock(FileStream? held)
    {
        if (held is null) return;
        try
        {
            File.Delete(held.Name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock file that stays is harmless: the next game takes it again.
        }
        held.Dispose();
    }

    private static SqlitePrefsStore OpenOrStartFresh(string profile, string path)
    {
        string aside;
        try
        {
            if (Directory.Exists(path)) throw new SqliteException("a folder stands where the profile file belongs", SqliteNotADatabase);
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

    /// <summary>
    /// A profile in memory for a game whose data folder can't be written: it starts from what the
    /// profile's file holds when that can still be read, and keeps nothing when the game quits.
    /// </summary>
    public static MemoryPrefsStore ReadOnlyCopy(string profile = DefaultProfile, string? folder = null)
    {
        var latest = new Dictionary<string, object>(StringComparer.Ordinal);
        if (IsValidProfileName(profile))
        {
            var path = Path.Combine(folder ?? DataFolder.Path, profile + ".db");
            if (File.Exists(path)) ReadDatabase(path, latest);
            try
            {
                foreach (var entry in PrefsJournal.ReadAll(path).Entries) Apply(latest, entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Couldn't read the profile's newest changes beside {path} ({e.Message})");
            }
        }
        var copy = new MemoryPrefsStore();
        foreach (var (key, value) in latest)
        {
            switch (value)
            {
                case int i: copy.SetInt(key, i); break;
                case float f: copy.SetFloat(key, f); break;
                case string text: copy.SetString(key, text); break;
            }
        }
        return copy;
    }

    private static void ReadDatabase(string path, Dictionary<string, object> into)
    {
        try
        {
            // Immutable: nothing is locked or created beside the file, which a read-only folder would refuse.
            var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = uri,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT key, type, value FROM prefs";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var (key, value) = ReadRow(reader);
                if (value is not null) into[key] = value;
            }
        }
        catch (SqliteException e)
        {
            Debug.LogWarning($"Couldn't read the profile at {path} ({e.Message}); starting from a fresh profile in memory");
        }
    }

    private static (string Key, object? Value) ReadRow(SqliteDataReader reader)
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
        return (key, value);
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
            // Checked before anything is written, so a file set aside keeps every byte it had.
            CheckIntegrity(connection);
            CheckShape(connection);
            // The profile belongs to this game alone (its lock file says so), so SQLite may keep its locks
            // and the log's index in this process instead of asking the file system on every write.
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (" +
                                "key TEXT NOT NULL PRIMARY KEY, " +
                                "type TEXT NOT NULL CHECK (type IN ('int', 'float', 'string')), " +
                                "value)");
            // Whatever a killed game left in the write-ahead log goes into the file now.
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            try
            {
                return new SqlitePrefsStore(path, connection);
            }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteError)
            {
                throw new SqliteException($"the profile table has another shape ({e.Message.TrimEnd('.')})", SqliteNotADatabase);
            }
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

    /// <summary>A prefs table made by something else (other columns, no unique key) is no profile of this game; no table yet is a new one.</summary>
    private static void CheckShape(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name, pk FROM pragma_table_info('prefs')";
        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        using (var reader = info.ExecuteReader())
            while (reader.Read()) columns[reader.GetString(0)] = reader.GetInt64(1);
        bool fits = columns.Count == 0 || columns.Count == 3 && columns.TryGetValue("key", out var keyPk) && keyPk == 1
                    && columns.ContainsKey("type") && columns.ContainsKey("value");
        if (!fits)
            throw new SqliteException($"the profile table has another shape (columns {string.Join(", ", columns.Keys)})", SqliteNotADatabase);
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

    /// <summary>Renames the damaged file or folder (and its write-ahead log, which SQLite pairs by name) out of the way.</summary>
    private static string SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";

        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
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
        ThrowIfDisposed();
        if (values.TryGetValue(key, out var v) && v is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        ThrowIfDisposed();
        if (values.TryGetValue(key, out var v) && v is float f) { value = f; return true; }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        ThrowIfDisposed();
        if (values.TryGetValue(key, out var v) && v is string s) { value = s; return true; }
        value = "";
        return false;
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return values.ContainsKey(key);
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        ThrowIfDisposed();
        return new Dictionary<string, object>(values, StringComparer.Ordinal);
    }

    public void SetInt(string key, int value)
    {
        values[CheckKey(key)] = value;
        Write(new PrefsJournal.Entry(PrefsJournal.Op.SetInt, key, value, 0, null));
    }

    public void SetFloat(string key, float value)
    {
        values[CheckKey(key)] = value;
        Write(new PrefsJournal.Entry(PrefsJournal.Op.SetFloat, key, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        values[CheckKey(key)] = value;
        Write(new PrefsJournal.Entry(PrefsJournal.Op.SetString, key, 0, 0, value));
    }

    public void DeleteKey(string key)
    {
        values.Remove(CheckKey(key));
        Write(new PrefsJournal.Entry(PrefsJournal.Op.Delete, key, 0, 0, null));
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        Write(new PrefsJournal.Entry(PrefsJournal.Op.Clear, "", 0, 0, null));
    }

    private string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        return key;
    }

    /// <summary>
    /// The change is in memory already; it goes into the journal (safe from a killed process when this
    /// returns) and on to the database thread. The game keeps running on the value it just set even when
    /// the disk refuses it; one line says progress may not be saved.
    /// </summary>
    private void Write(in PrefsJournal.Entry entry)
    {
        var journal = journals[current];
        if (!journal.Append(entry)) Failed(entry.Key, "the disk refused the write");
        writer.Enqueue(entry);
        if (writer.Failure is { } failure) Failed(entry.Key, failure);
        // A full journal hands over to the other file without waiting; the database thread empties the
        // full one once it has committed what it holds. While it is still behind, this one grows on.
        if (journal.Length > JournalLimit && !retiring)
        {
            retiring = true;
            journals[1 - current].Restart(++generation);
            Volatile.Write(ref current, 1 - current);
            writer.Enqueue(new PrefsJournal.Entry(PrefsJournal.Op.Retire, "", 0, 0, null));
        }
    }

    private void Failed(string? key, string reason)
    {
        // A full disk fails every write after the first: one line says so, the game plays on from memory.
        if (writeFailed) return;
        writeFailed = true;
        string what = key is null ? "the profile" : $"preference '{key}'";
        Debug.LogError($"Couldn't save {what} to {FilePath} ({reason}); progress from now on may not be saved");
    }

    /// <summary>True once a write has failed (a full disk, the file made read-only): later progress may be lost.</summary>
    public bool WriteFailed
    {
        get
        {
            // The database thread may have met the full disk after the last write: that counts at once.
            if (!writeFailed && writer.Failure is { } failure) Failed(null, failure);
            return writeFailed;
        }
    }

    /// <summary>Waits until the database holds every change made so far (tests and benchmarks).</summary>
    public void Flush() => writer.Drain();

    private static void Apply(Dictionary<string, object> target, in PrefsJournal.Entry entry)
    {
        switch (entry.Op)
        {
            case PrefsJournal.Op.SetInt: target[entry.Key] = entry.Int; break;
            case PrefsJournal.Op.SetFloat: target[entry.Key] = (float)entry.Float; break;
            case PrefsJournal.Op.SetString: target[entry.Key] = entry.Text!; break;
            case PrefsJournal.Op.Delete: target.Remove(entry.Key); break;
            case PrefsJournal.Op.Clear: target.Clear(); break;
        }
    }

    private void Load()
    {
        values.Clear();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var (key, value) = ReadRow(reader);
            if (value is not null) values[key] = value;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        writer.Dispose();
        foreach (var journal in journals) journal.Dispose();
        if (writer.Failure is null)
        {
            foreach (var journal in journals) TryDelete(journal.Path);
        }
        else
        {
            // The journals still hold what the database lacks; the next start replays them.
            Debug.LogWarning($"Couldn't write every change into {FilePath} ({writer.Failure}); they wait in {journals[current].Path} for the next start");
        }
        try
        {
            // Fold the write-ahead log into the file, so the .db file alone is the whole profile.
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            Debug.LogWarning($"Couldn't fold the write-ahead log into {FilePath}: {e.Message}; it is kept beside the file");
        }
        connection.Dispose();
        Unlock(profileLock);
        profileLock = null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty journal left behind is harmless: the next start finds nothing to replay.
        }
    }
}
