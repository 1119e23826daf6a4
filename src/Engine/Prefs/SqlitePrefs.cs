using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The preference store as a SQLite file with one table. Floats are kept as their 32-bit pattern,
/// so NaN payloads, -0 and subnormals come back exactly. Every set is its own committed write
/// (WAL, synchronous=NORMAL): a killed process keeps what was set before it died.
/// Reads are served from memory. A write the file refuses (full disk, no permission, another
/// process holding the lock) keeps the value in memory and is tried again with the next write; a
/// file found damaged while playing is moved aside and written afresh from memory. Nothing here
/// throws into the game once the store is open.
/// </summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "prefs.db";

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('float','int')), value INTEGER NOT NULL)";

    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    // SQLite result codes (primary codes; extended ones are masked down to these).
    private const int SqliteOk = 0;
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteSchema = 17;
    private const int SqliteConstraint = 19;
    private const int SqliteMismatch = 20;
    private const int SqliteNotADb = 26;
    private const int SqliteDone = 101;

    // Opening may wait a moment for another process's lock; writes during play never wait (see Step).
    private const int OpenTimeoutSeconds = 2;

    private static readonly string[] _sideFiles = ["-wal", "-shm", "-journal"];

    private readonly Dictionary<string, PrefValue> _cache = new(StringComparer.Ordinal);
    // Keys whose value in memory has not reached the file yet, oldest first.
    private readonly List<string> _unsaved = new();
    private readonly GameLog _log;
    private readonly Func<DateTime> _utcNow;
    private SqliteConnection? _connection;
    private sqlite3_stmt? _upsert;
    private string? _notKept;
    private bool _rebuilding;

    private SqlitePrefs(string path, GameLog log, Func<DateTime> utcNow, bool readOnly)
    {
        Path = path;
        _log = log;
        _utcNow = utcNow;
        IsReadOnly = readOnly;
    }

    public string Path { get; }

    /// <summary>The file could only be opened for reading: play goes on with its values, nothing is written.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Why progress is not being kept right now (null while every value is in the file).</summary>
    public string? NotKeptReason => IsReadOnly ? "the saved progress can only be read" : _notKept;

    /// <summary>Where the last damaged file was moved to, if one was.</summary>
    public string? DamagedCopy { get; private set; }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; throws if the file is not a usable store.</summary>
    public static SqlitePrefs Open(string path) => Open(path, GameLog.Null, () => DateTime.UtcNow);

    private static SqlitePrefs Open(string path, GameLog log, Func<DateTime> utcNow)
    {
        var store = new SqlitePrefs(path, log, utcNow, readOnly: false);
        store.Connect();
        return store;
    }

    /// <summary>Opens the store for reading only (a folder or file that cannot be written); throws when it cannot be read.</summary>
    private static SqlitePrefs OpenReadOnly(string path, GameLog log, Func<DateTime> utcNow)
    {
        var store = new SqlitePrefs(path, log, utcNow, readOnly: true);
        Exception? first = null;
        // Without write access SQLite may still be unable to set up its WAL index; the file alone
        // (immutable) then holds everything that was checkpointed, which is all of a cleanly closed store.
        foreach (string source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var conn = NewConnection(source, SqliteOpenMode.ReadOnly);
                conn.Open();
                Inspect(conn);
                store.LoadAll(conn);
                return store;
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException or IOException)
            {
                first ??= e;
                store._cache.Clear();
            }
        }
        throw first!;
    }

    private static SqliteConnection NewConnection(string source, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = source,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = OpenTimeoutSeconds,
    }.ToString());

    /// <summary>Checks the file, then opens it for writing and reads every row into memory.</summary>
    private void Connect()
    {
        // The checks only read: a file that fails them is moved aside exactly as it was found.
        if (File.Exists(Path) && new FileInfo(Path).Length > 0)
        {
            using var check = NewConnection(Path, SqliteOpenMode.ReadOnly);
            check.Open();
            Inspect(check);
        }
        var conn = NewConnection(Path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=NORMAL");
            Exec(conn, CreateTable);
            Inspect(conn);
            int rc = raw.sqlite3_prepare_v2(conn.Handle, UpsertSql, out sqlite3_stmt stmt);
            if (rc != SqliteOk)
            {
                stmt?.Dispose();
                throw new SqliteException($"cannot prepare the write: {raw.sqlite3_errmsg(conn.Handle).utf8_to_string()}", rc);
            }
            _cache.Clear();
            LoadAll(conn);
            _connection = conn;
            _upsert = stmt;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The file must hold exactly our table (or nothing yet) and pass SQLite's own check.</summary>
    private static void Inspect(SqliteConnection conn)
    {
        using (var check = conn.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok")
            {
                throw new InvalidDataException($"the database fails its integrity check: {result}");
            }
        }
        var objects = new List<string>();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT type || ' ' || name FROM sqlite_master WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                objects.Add(r.IsDBNull(0) ? "?" : r.GetString(0));
            }
        }
        if (objects.Count == 0)
        {
            return;
        }
        if (objects.Count != 1 || objects[0] != "table prefs")
        {
            throw new InvalidDataException($"the database holds other things than the prefs table: {string.Join(", ", objects)}");
        }
        var columns = new List<string>();
        using (var cmd = conn.CreateCommand())
        {
            // Names, types and the key are what the writes rely on; a row breaking NOT NULL or CHECK
            // (written by another program) is skipped on its own when read.
            cmd.CommandText = "SELECT name, upper(type), pk FROM pragma_table_info('prefs') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                columns.Add($"{r.GetString(0)} {r.GetString(1)} {r.GetInt64(2)}");
            }
        }
        string found = string.Join(", ", columns);
        if (found != "key TEXT 1, kind TEXT 0, value INTEGER 0")
        {
            throw new InvalidDataException($"the prefs table is not ours (columns: {found})");
        }
    }

    private void LoadAll(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value, typeof(key), typeof(value) FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (TryRead(r, out string key, out PrefValue value, out string? why))
            {
                _cache[key] = value;
            }
            else
            {
                // One bad row costs only itself: its key counts as absent.
                _log.Warn($"preference row skipped ({why})");
            }
        }
    }

    private static bool TryRead(SqliteDataReader r, out string key, out PrefValue value, out string? why)
    {
        key = "";
        value = default;
        if (r.GetString(3) != "text")
        {
            why = $"its key is {r.GetString(3)}, not text";
            return false;
        }
        key = r.GetString(0);
        string? kind = r.IsDBNull(1) ? null : r.GetValue(1) as string;
        if (r.GetString(4) != "integer")
        {
            why = $"'{key}' holds {r.GetString(4)}, not a whole number";
            return false;
        }
        long v = r.GetInt64(2);
        switch (kind)
        {
            case "float" when v >= int.MinValue && v <= uint.MaxValue:
                value = new PrefValue(PrefKind.Float, unchecked((int)v));
                why = null;
                return true;
            case "int" when v >= int.MinValue && v <= int.MaxValue:
                value = new PrefValue(PrefKind.Int, (int)v);
                why = null;
                return true;
            case "float" or "int":
                why = $"'{key}' holds {v.ToString(CultureInfo.InvariantCulture)}, beyond 32 bits";
                return false;
            default:
                why = $"'{key}' has the kind {(kind == null ? "NULL" : "'" + kind + "'")}";
                return false;
        }
    }

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public float GetFloat(string key, float fallback = 0f) => _cache.TryGetValue(key, out var v) ? v.AsFloat() : fallback;

    public int GetInt(string key, int fallback = 0) => _cache.TryGetValue(key, out var v) ? v.AsInt(fallback) : fallback;

    public void SetFloat(string key, float value) => Write(key, PrefValue.Of(value));

    public void SetInt(string key, int value) => Write(key, PrefValue.Of(value));

    private void Write(string key, PrefValue value)
    {
        _cache[key] = value;
        if (IsReadOnly)
        {
            return;
        }
        if (!_unsaved.Contains(key))
        {
            _unsaved.Add(key);
        }
        Flush();
    }

    /// <summary>Writes every value still only in memory, oldest first; stops at the first the file refuses.</summary>
    private void Flush()
    {
        if (_connection == null && !TryReconnect())
        {
            return;
        }
        while (_unsaved.Count > 0)
        {
            string key = _unsaved[0];
            int rc = Step(key, _cache[key]);
            if (rc == SqliteDone)
            {
                _unsaved.RemoveAt(0);
                continue;
            }
            if (IsDamageCode(rc) && !_rebuilding)
            {
                MoveAsideAndRebuild(ErrorMessage(rc));
            }
            else
            {
                NotKept($"the file refuses writes: {ErrorMessage(rc)}");
            }
            return;
        }
        if (_notKept != null)
        {
            _notKept = null;
            _log.Info($"the preference store '{Path}' takes writes again; progress is being kept");
        }
    }

    // Stepped without the driver's busy loop: a locked file answers at once instead of holding the frame.
    private int Step(string key, PrefValue value)
    {
        var stmt = _upsert!;
        raw.sqlite3_reset(stmt);
        raw.sqlite3_bind_text(stmt, 1, key);
        raw.sqlite3_bind_text(stmt, 2, value.Kind == PrefKind.Float ? "float" : "int");
        raw.sqlite3_bind_int64(stmt, 3, value.Bits);
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        return rc;
    }

    private string ErrorMessage(int rc)
    {
        string text = _connection != null ? raw.sqlite3_errmsg(_connection.Handle).utf8_to_string() : "";
        return string.IsNullOrEmpty(text) ? $"SQLite error {rc}" : $"{text} (SQLite error {rc & 0xFF})";
    }

    private static bool IsDamageCode(int rc) => (rc & 0xFF) is SqliteCorrupt or SqliteNotADb or SqliteError or SqliteSchema or SqliteConstraint or SqliteMismatch;

    private void NotKept(string why)
    {
        if (_notKept == null)
        {
            _log.Warn($"the preference store '{Path}': {why}; progress is not being kept (tried again at the next save)");
        }
        _notKept = why;
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _upsert = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Opens the file again after it was lost (damaged and moved aside, or not openable).</summary>
    private bool TryReconnect()
    {
        try
        {
            var keep = new Dictionary<string, PrefValue>(_cache, StringComparer.Ordinal);
            Connect();
            // Memory is newer than anything the file may hold now.
            foreach (var (k, v) in keep)
            {
                _cache[k] = v;
                if (!_unsaved.Contains(k))
                {
                    _unsaved.Add(k);
                }
            }
            return true;
        }
        catch (Exception e) when (IsDamage(e))
        {
            CloseConnection();
            MoveAsideAndRebuild(e.Message);
            return false;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            NotKept($"it cannot be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>A damage met while playing: keep the file as it is under a new name and write a fresh one from memory.</summary>
    private void MoveAsideAndRebuild(string why)
    {
        var values = new Dictionary<string, PrefValue>(_cache, StringComparer.Ordinal);
        string aside;
        try
        {
            // Copied while still open, before closing could fold the log into it.
            aside = KeepCopy(Path, _utcNow(), move: false);
            CloseConnection();
            foreach (var side in _sideFiles)
            {
                File.Delete(Path + side);
            }
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            NotKept($"it is damaged ({why}) and cannot be moved aside: {e.Message}");
            return;
        }
        DamagedCopy = aside;
        _log.Warn($"the preference store '{Path}' was damaged while playing ({why}); kept as '{aside}', writing a fresh one from memory");
        try
        {
            Connect();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            CloseConnection();
            foreach (var (k, v) in values)
            {
                _cache[k] = v;
            }
            NotKept($"a fresh file cannot be made: {e.Message}");
            return;
        }
        foreach (var (k, v) in values)
        {
            _cache[k] = v;
            if (!_unsaved.Contains(k))
            {
                _unsaved.Add(k);
            }
        }
        // A fresh file that fails the same way is not moved aside again: the values wait in memory.
        _rebuilding = true;
        try
        {
            Flush();
        }
        finally
        {
            _rebuilding = false;
        }
    }

    /// <summary>
    /// Keeps the file (and its journal files) under prefs.db.damaged-&lt;UTC time&gt;, adding -2, -3, ...
    /// when that name is taken, so no earlier copy is overwritten. Returns the name used.
    /// </summary>
    private static string KeepCopy(string path, DateTime nowUtc, bool move)
    {
        string stamp = nowUtc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + ".damaged-" + stamp;
        string aside = baseName;
        for (int n = 2; Taken(aside); n++)
        {
            aside = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        Transfer(path, aside, move);
        foreach (var side in _sideFiles)
        {
            if (File.Exists(path + side))
            {
                Transfer(path + side, aside + side, move);
            }
        }
        return aside;
    }

    private static bool Taken(string name) => File.Exists(name) || _sideFiles.Any(s => File.Exists(name + s));

    private static void Transfer(string from, string to, bool move)
    {
        if (move)
        {
            File.Move(from, to, overwrite: false);
        }
        else
        {
            File.Copy(from, to, overwrite: false);
        }
    }

    /// <summary>Reads a key straight from the file, bypassing memory (for checks of durability).</summary>
    public (PrefKind Kind, int Bits)? ReadThrough(string key)
    {
        using var conn = NewConnection(Path, SqliteOpenMode.ReadOnly);
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        using var r = cmd.ExecuteReader();
        if (!r.Read())
        {
            return null;
        }
        return (r.GetString(0) == "float" ? PrefKind.Float : PrefKind.Int, unchecked((int)r.GetInt64(1)));
    }

    public void Dispose() => CloseConnection();

    /// <summary>
    /// Opens the store in <paramref name="folder"/>. A file that is not a usable store is moved aside as
    /// prefs.db.damaged-&lt;UTC time&gt; and a fresh one is made; a store that can only be read is played from
    /// as it is; a folder where nothing can be read or written gives an in-memory store. Never throws:
    /// the game always gets a store, and the log says what happened.
    /// </summary>
    public static PrefsOpenResult OpenOrRecover(string folder, GameLog log, DateTime? nowUtc = null)
    {
        Func<DateTime> clock = nowUtc is { } fixedTime ? () => fixedTime : () => DateTime.UtcNow;
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"the data folder '{folder}' cannot be made ({e.Message}); progress will not be kept");
            return new PrefsOpenResult(new MemoryPrefs(), PrefsOpenStatus.NotWritable, null);
        }
        bool writable = CanWrite(folder, path);
        if (writable)
        {
            try
            {
                return new PrefsOpenResult(Open(path, log, clock), PrefsOpenStatus.Opened, null);
            }
            catch (Exception e) when (IsDamage(e))
            {
                return Recover(path, log, clock, e);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                log.Warn($"the preference store '{path}' cannot be opened for writing ({e.Message})");
            }
        }
        if (File.Exists(path))
        {
            try
            {
                var store = OpenReadOnly(path, log, clock);
                log.Warn($"the preference store '{path}' can only be read: playing with the saved progress, which will not be kept");
                return new PrefsOpenResult(store, PrefsOpenStatus.ReadOnly, null);
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                log.Warn($"the preference store '{path}' cannot be read either ({e.Message}); progress will not be kept");
                return new PrefsOpenResult(new MemoryPrefs(), PrefsOpenStatus.NotWritable, null);
            }
        }
        log.Warn($"the data folder '{folder}' cannot be written; progress will not be kept");
        return new PrefsOpenResult(new MemoryPrefs(), PrefsOpenStatus.NotWritable, null);
    }

    private static PrefsOpenResult Recover(string path, GameLog log, Func<DateTime> clock, Exception damage)
    {
        string aside;
        try
        {
            SqliteConnection.ClearAllPools();
            aside = KeepCopy(path, clock(), move: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the preference store '{path}' is damaged ({damage.Message}) and cannot be moved aside ({e.Message}); progress will not be kept");
            return new PrefsOpenResult(new MemoryPrefs(), PrefsOpenStatus.NotWritable, null);
        }
        log.Warn($"the preference store '{path}' could not be read ({damage.Message}); moved aside as '{aside}', starting from the defaults");
        try
        {
            var store = Open(path, log, clock);
            store.DamagedCopy = aside;
            return new PrefsOpenResult(store, PrefsOpenStatus.Recovered, aside);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"a fresh preference store '{path}' cannot be made ({e.Message}); progress will not be kept");
            return new PrefsOpenResult(new MemoryPrefs(), PrefsOpenStatus.NotWritable, aside);
        }
    }

    /// <summary>Whether the folder takes new files and the store file (if any) opens for writing; neither probe changes anything kept.</summary>
    private static bool CanWrite(string folder, string path)
    {
        try
        {
            string probe = System.IO.Path.Combine(folder, $".{FileName}.probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            if (File.Exists(path))
            {
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException se => IsDamageCode(se.SqliteErrorCode),
        _ => false,
    };
}

public enum PrefsOpenStatus
{
    Opened,
    Recovered,
    ReadOnly,
    NotWritable,
}

public sealed record PrefsOpenResult(IPrefs Prefs, PrefsOpenStatus Status, string? DamagedCopy)
{
    /// <summary>Why progress is not being kept right now, or null; it can change during play (a write refused, then taken again).</summary>
    public string? NotKeptReason => Status == PrefsOpenStatus.NotWritable
        ? "the data folder cannot be written"
        : (Prefs as SqlitePrefs)?.NotKeptReason;
}
