using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The preference store as a SQLite file with one table. Floats are kept as their 32-bit pattern,
/// so NaN payloads, -0 and subnormals come back exactly. Every set is committed before it returns
/// (WAL, synchronous=NORMAL): a killed process keeps what was set before it died, and the values of
/// one <see cref="SetFloats"/> are one transaction.
/// Reads are served from memory. A write the file refuses (full disk, another process holding the
/// lock), at start or later, keeps the value in memory and is tried again with the next write; a file
/// found damaged while playing is moved aside and written afresh from memory, and so is one deleted
/// under the running game. Nothing here throws into the game once the store is open.
/// </summary>
public sealed class SqlitePrefs : IPrefs, IPrefsContents, IDisposable
{
    public const string FileName = "prefs.db";

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('float','int')), value INTEGER NOT NULL)";

    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    // SQLite result codes (primary codes; extended ones are masked down to these).
    private const int SqliteOk = 0;
    private const int SqliteError = 1;
    private const int SqlitePerm = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoErr = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteSchema = 17;
    private const int SqliteConstraint = 19;
    private const int SqliteMismatch = 20;
    private const int SqliteAuth = 23;
    private const int SqliteNotADb = 26;
    private const int SqliteRow = 100;
    private const int SqliteDone = 101;

    private const int SqliteText = 3;

    // Starting may wait a moment for another process's lock; writes during play never wait.
    private const int OpenWaitMs = 2000;

    // The write-ahead log is folded into the file every 64 pages and cut back after: a store of a few pages has
    // no use for SQLite's usual 4 MB of log, which on a nearly full disk is the very space its next write needs.
    private const int CheckpointPages = 64;
    private const int LogLimitBytes = 512 * 1024;
    private const long NearlyFullBytes = 64 * 1024;

    private static readonly string[] _sideFiles = ["-wal", "-shm", "-journal"];

    private readonly Dictionary<string, PrefValue> _cache = new(StringComparer.Ordinal);
    // Keys whose value in memory has not reached the file yet, oldest first.
    private readonly List<string> _unsaved = new();
    private readonly GameLog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly PrefsIo _io;
    private SqliteConnection? _connection;
    private sqlite3_stmt? _upsert;
    private bool _wal;
    private string? _notKept;
    private string? _readOnly;
    private bool _rebuilding;

    private SqlitePrefs(string path, GameLog log, Func<DateTime> utcNow, PrefsIo io)
    {
        Path = path;
        _log = log;
        _utcNow = utcNow;
        _io = io;
    }

    public string Path { get; }

    /// <summary>Play goes on with what the file held, and nothing is written to it in this run.</summary>
    public bool IsReadOnly => _readOnly != null;

    /// <summary>Why progress is not being kept right now (null while every value is in the file); one of <see cref="NotKept"/>.</summary>
    public string? NotKeptReason => _readOnly ?? _notKept;

    /// <summary>Where the last damaged file was moved to, if one was.</summary>
    public string? DamagedCopy { get; private set; }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; throws if the file is not a usable store.</summary>
    public static SqlitePrefs Open(string path) => Open(path, GameLog.Null, () => DateTime.UtcNow, PrefsIo.Direct);

    private static SqlitePrefs Open(string path, GameLog log, Func<DateTime> utcNow, PrefsIo io)
    {
        var store = new SqlitePrefs(path, log, utcNow, io);
        store.Connect(OpenWaitMs);
        return store;
    }

    private static SqliteConnection NewConnection(string source, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = source,
        Mode = mode,
        Pooling = false,
    }.ToString());

    /// <summary>Only a regular file is opened: SQLite waits for ever on a FIFO, and the game with it.</summary>
    private void CheckEntries()
    {
        if (FileKinds.Of(Path) == PathKind.Other)
        {
            throw new InvalidDataException($"'{Path}' is {FileKinds.Describe(Path)}, not a regular file");
        }
        foreach (var side in _sideFiles)
        {
            string name = Side(Path, side);
            if (FileKinds.Of(name) == PathKind.Other)
            {
                throw new IOException($"'{name}' is {FileKinds.Describe(name)}, not a regular file");
            }
        }
    }

    /// <summary>Checks the file, then opens it for writing and reads every row into memory; <paramref name="waitMs"/> is how long a lock may be waited for.</summary>
    private void Connect(int waitMs)
    {
        CheckEntries();
        RollBackJournal(Path, waitMs);
        // The checks only read: a file that fails them is moved aside as it was found.
        if (File.Exists(Path) && new FileInfo(Path).Length > 0)
        {
            using var check = NewConnection(Path, SqliteOpenMode.ReadOnly);
            check.Open();
            raw.sqlite3_busy_timeout(check.Handle!, waitMs);
            Inspect(check.Handle!);
        }
        var conn = NewConnection(Path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            conn.Open();
            var db = conn.Handle!;
            raw.sqlite3_busy_timeout(db, waitMs);
            int rc = _io.Before(PrefsStep.Open, null);
            string? mode = null;
            if (rc == SqliteOk)
            {
                rc = Query(db, "PRAGMA journal_mode=WAL", out mode);
            }
            Check(db, rc);
            Check(db, raw.sqlite3_exec(db, "PRAGMA synchronous=NORMAL"));
            Check(db, raw.sqlite3_exec(db, $"PRAGMA wal_autocheckpoint={CheckpointPages}"));
            Check(db, raw.sqlite3_exec(db, $"PRAGMA journal_size_limit={LogLimitBytes}"));
            rc = _io.Before(PrefsStep.Open, null);
            Check(db, rc == SqliteOk ? raw.sqlite3_exec(db, CreateTable) : rc);
            Inspect(db);
            Check(db, raw.sqlite3_prepare_v2(db, UpsertSql, out sqlite3_stmt stmt));
            _cache.Clear();
            LoadAll(db);
            // From here on a lock is never waited for: a refused write is kept for the next one.
            raw.sqlite3_busy_timeout(db, 0);
            _connection = conn;
            _upsert = stmt;
            _wal = string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A journal beside the file is what a writer killed in the old journal mode leaves (or a stray copy):
    /// the first read of a connection that may write plays it back. A read-only connection cannot, and
    /// answers "attempt to write a readonly database".
    /// </summary>
    private static void RollBackJournal(string path, int waitMs)
    {
        if (FileKinds.Of(Side(path, "-journal")) != PathKind.RegularFile || FileKinds.Of(path) != PathKind.RegularFile)
        {
            return;
        }
        try
        {
            using var conn = NewConnection(path, SqliteOpenMode.ReadWrite);
            conn.Open();
            raw.sqlite3_busy_timeout(conn.Handle!, waitMs);
            Query(conn.Handle!, "SELECT count(*) FROM sqlite_master", out _);
        }
        catch (SqliteException)
        {
            // Not ours to decide here: the checks that follow say what the file is.
        }
    }

    private static void Check(sqlite3 db, int rc)
    {
        if (rc is not (SqliteOk or SqliteRow or SqliteDone))
        {
            string text = raw.sqlite3_errmsg(db).utf8_to_string();
            throw new SqliteException(string.IsNullOrEmpty(text) || text == "not an error" ? $"SQLite error {rc}" : text, rc);
        }
    }

    /// <summary>Runs a statement and keeps the first column of its first row as text.</summary>
    private static int Query(sqlite3 db, string sql, out string? first)
    {
        var rows = new List<string?>(1);
        int rc = Rows(db, sql, rows, limit: 1);
        first = rows.Count > 0 ? rows[0] : null;
        return rc;
    }

    /// <summary>The first column of each row as text (null for a value that is not text); stepped without waiting in the driver.</summary>
    private static int Rows(sqlite3 db, string sql, List<string?> into, int limit = int.MaxValue)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt stmt);
        using (stmt)
        {
            if (rc != SqliteOk)
            {
                return rc;
            }
            while ((rc = raw.sqlite3_step(stmt)) == SqliteRow)
            {
                if (into.Count < limit)
                {
                    into.Add(raw.sqlite3_column_type(stmt, 0) == SqliteText ? raw.sqlite3_column_text(stmt, 0).utf8_to_string() : null);
                }
            }
            return rc == SqliteDone ? SqliteOk : rc;
        }
    }

    private static List<string?> Rows(sqlite3 db, string sql)
    {
        var rows = new List<string?>();
        Check(db, Rows(db, sql, rows));
        return rows;
    }

    /// <summary>
    /// The file must hold exactly our table (or nothing yet) and pass SQLite's own check. Returns whether the table is there.
    /// A row breaking the table's NOT NULL or CHECK (written by another program) is no damage to the file: it is skipped on
    /// its own when read.
    /// </summary>
    private static bool Inspect(sqlite3 db)
    {
        var damage = Rows(db, "PRAGMA quick_check").Where(r => r != "ok" && !IsRowReport(r)).ToList();
        if (damage.Count > 0)
        {
            throw new InvalidDataException($"the database fails its integrity check: {string.Join("; ", damage.Take(3))}");
        }
        var objects = Rows(db, "SELECT type || ' ' || name FROM sqlite_master WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\'");
        if (objects.Count == 0)
        {
            return false;
        }
        if (objects.Count != 1 || objects[0] != "table prefs")
        {
            throw new InvalidDataException($"the database holds other things than the prefs table: {string.Join(", ", objects.Select(o => o ?? "?"))}");
        }
        // Names, types and the key are what the writes rely on.
        string found = string.Join(", ", Rows(db, "SELECT name || ' ' || upper(type) || ' ' || pk FROM pragma_table_info('prefs') ORDER BY cid"));
        if (found != "key TEXT 1, kind TEXT 0, value INTEGER 0")
        {
            throw new InvalidDataException($"the prefs table is not ours (columns: {found})");
        }
        return true;
    }

    private static bool IsRowReport(string? line) =>
        line == "CHECK constraint failed in prefs" || line?.StartsWith("NULL value in prefs.", StringComparison.Ordinal) == true;

    private void LoadAll(sqlite3 db)
    {
        Check(db, raw.sqlite3_prepare_v2(db, "SELECT key, kind, value, typeof(key), typeof(kind), typeof(value) FROM prefs", out sqlite3_stmt stmt));
        using (stmt)
        {
            int rc;
            while ((rc = raw.sqlite3_step(stmt)) == SqliteRow)
            {
                if (TryRead(stmt, out string key, out PrefValue value, out string? why))
                {
                    _cache[key] = value;
                }
                else
                {
                    // One bad row costs only itself: its key counts as absent.
                    _log.Warn($"preference row skipped ({why})");
                }
            }
            Check(db, rc);
        }
    }

    private static bool TryRead(sqlite3_stmt r, out string key, out PrefValue value, out string? why)
    {
        key = "";
        value = default;
        string Text(int column) => raw.sqlite3_column_text(r, column).utf8_to_string();
        if (Text(3) != "text")
        {
            why = $"its key is {Text(3)}, not text";
            return false;
        }
        key = Text(0);
        string? kind = Text(4) == "text" ? Text(1) : null;
        if (Text(5) != "integer")
        {
            why = $"'{key}' holds {Text(5)}, not a whole number";
            return false;
        }
        long v = raw.sqlite3_column_int64(r, 2);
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
                why = $"'{key}' has the kind {(kind == null ? Text(4) == "null" ? "NULL" : Text(4) : "'" + kind + "'")}";
                return false;
        }
    }

    /// <summary>
    /// Reads every row without writing anything: straight from the file, or, where SQLite cannot read it
    /// without writing (a log whose index cannot be made, a journal to play back, a lock), from a private
    /// copy of the files in which SQLite may do its recovery. Throws when neither works.
    /// </summary>
    private void ReadValues()
    {
        bool oddSide = _sideFiles.Any(s => FileKinds.Of(Side(Path, s)) == PathKind.Other);
        if (!oddSide)
        {
            try
            {
                using var conn = NewConnection(Path, SqliteOpenMode.ReadOnly);
                conn.Open();
                raw.sqlite3_busy_timeout(conn.Handle!, OpenWaitMs);
                ReadAll(conn.Handle!);
                return;
            }
            catch (SqliteException e) when (!IsDamageCode(e.SqliteErrorCode))
            {
                _cache.Clear();
            }
        }
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"prefs-read-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string copy = System.IO.Path.Combine(dir, FileName);
            File.Copy(Path, copy);
            // Never the index: SQLite rebuilds it from the log. Never anything but a regular file: a FIFO would hang the copy.
            foreach (var side in new[] { "-wal", "-journal" })
            {
                if (FileKinds.Of(Side(Path, side)) == PathKind.RegularFile)
                {
                    File.Copy(Side(Path, side), copy + side);
                }
            }
            using var conn = NewConnection(copy, SqliteOpenMode.ReadWrite);
            conn.Open();
            ReadAll(conn.Handle!);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void ReadAll(sqlite3 db)
    {
        if (Inspect(db))
        {
            LoadAll(db);
        }
    }

    public bool HasKey(string key) => _cache.ContainsKey(key);

    /// <summary>What the store holds now (in memory: the file's rows and every set since, kept or not).</summary>
    public IReadOnlyList<(string Key, PrefValue Value)> Snapshot() => PrefValue.Sorted(_cache);

    public float GetFloat(string key, float fallback = 0f) => _cache.TryGetValue(key, out var v) ? v.AsFloat() : fallback;

    public int GetInt(string key, int fallback = 0) => _cache.TryGetValue(key, out var v) ? v.AsInt(fallback) : fallback;

    public void SetFloat(string key, float value)
    {
        Remember(key, PrefValue.Of(value));
        Flush();
    }

    public void SetInt(string key, int value)
    {
        Remember(key, PrefValue.Of(value));
        Flush();
    }

    public void SetFloats(params ReadOnlySpan<(string Key, float Value)> values)
    {
        foreach (var (key, value) in values)
        {
            Remember(key, PrefValue.Of(value));
        }
        // Everything waiting goes in one transaction: these values land together or not at all.
        Flush();
    }

    private void Remember(string key, PrefValue value)
    {
        _cache[key] = value;
        if (!IsReadOnly && !_unsaved.Contains(key))
        {
            _unsaved.Add(key);
        }
    }

    /// <summary>Writes every value still only in memory as one transaction; on a refusal they all wait for the next write.</summary>
    private void Flush()
    {
        if (IsReadOnly)
        {
            return;
        }
        if (_connection != null && Lost() is { } lost)
        {
            // The open file is no longer what the folder holds: whatever went into it would be gone with it.
            _log.Warn($"the preference store '{Path}': {lost} while playing; writing a fresh one from memory");
            CloseConnection();
            ClearOrphans();
        }
        if (_connection == null && !TryReconnect())
        {
            return;
        }
        var (rc, message) = CommitUnsaved();
        if ((rc & 0xFF) is SqliteFull or SqliteIoErr && _wal)
        {
            // Out of space: folding the log into the file and cutting it back may free what the write needs.
            raw.sqlite3_exec(_connection!.Handle!, "PRAGMA wal_checkpoint(TRUNCATE)");
            (rc, message) = CommitUnsaved();
        }
        if (rc == SqliteOk)
        {
            _unsaved.Clear();
            if (_notKept != null)
            {
                _notKept = null;
                _log.Info($"the preference store '{Path}' takes writes again; progress is being kept");
            }
            return;
        }
        if (IsDamageCode(rc) && !_rebuilding)
        {
            MoveAsideAndRebuild(message);
        }
        else
        {
            StopKeeping(ReasonFor(rc, Path), $"the file refuses writes: {message}");
        }
    }

    private string? Lost()
    {
        if (FileKinds.Of(Path) != PathKind.RegularFile)
        {
            return "the file was deleted";
        }
        return _wal && FileKinds.Of(Side(Path, "-wal")) != PathKind.RegularFile ? "its write-ahead log was deleted" : null;
    }

    /// <summary>Side files whose main file is gone: a fresh file must not take up an old log.</summary>
    private void ClearOrphans()
    {
        if (FileKinds.Of(Path) != PathKind.Missing)
        {
            return;
        }
        foreach (var side in _sideFiles)
        {
            try
            {
                File.Delete(Side(Path, side));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private (int Code, string Message) CommitUnsaved()
    {
        var db = _connection!.Handle!;
        int rc = Step(PrefsStep.Begin, null, () => raw.sqlite3_exec(db, "BEGIN IMMEDIATE"));
        for (int i = 0; rc == SqliteOk && i < _unsaved.Count; i++)
        {
            string key = _unsaved[i];
            rc = Step(PrefsStep.Row, key, () => Upsert(key, _cache[key]));
        }
        if (rc == SqliteOk)
        {
            rc = Step(PrefsStep.Commit, null, () => raw.sqlite3_exec(db, "COMMIT"));
        }
        if (rc == SqliteOk)
        {
            return (rc, "");
        }
        string message = ErrorMessage(rc);
        if (raw.sqlite3_get_autocommit(db) == 0)
        {
            raw.sqlite3_exec(db, "ROLLBACK");
        }
        return (rc, message);
    }

    private int Step(PrefsStep step, string? key, Func<int> run)
    {
        int rc = _io.Before(step, key);
        if (rc == SqliteOk)
        {
            rc = run();
        }
        return rc is SqliteDone or SqliteRow ? SqliteOk : rc;
    }

    // Stepped without the driver's busy loop: a locked file answers at once instead of holding the frame.
    private int Upsert(string key, PrefValue value)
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
        string text = _connection != null ? raw.sqlite3_errmsg(_connection.Handle!).utf8_to_string() : "";
        return string.IsNullOrEmpty(text) || text == "not an error" ? $"SQLite error {rc}" : $"{text} (SQLite error {rc & 0xFF})";
    }

    private static bool IsDamageCode(int rc) => (rc & 0xFF) is SqliteCorrupt or SqliteNotADb or SqliteError or SqliteSchema or SqliteConstraint or SqliteMismatch;

    private static string ReasonFor(int rc, string path) => (rc & 0xFF) switch
    {
        SqliteFull => NotKept.DiskFull,
        SqliteBusy or SqliteLocked => NotKept.InUse,
        SqliteReadOnly or SqlitePerm or SqliteAuth => NotKept.ReadOnly,
        // A full disk often shows as an I/O error: the index file cannot grow, or a file cannot be made.
        _ => NoSpace(path) ? NotKept.DiskFull : NotKept.Refused,
    };

    private static string ReasonFor(Exception e, string path) => e switch
    {
        SqliteException se => ReasonFor(se.SqliteErrorCode, path),
        UnauthorizedAccessException => NotKept.ReadOnly,
        _ => NoSpace(path) ? NotKept.DiskFull : NotKept.Refused,
    };

    private static bool NoSpace(string path)
    {
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            string where = OperatingSystem.IsWindows() ? System.IO.Path.GetPathRoot(full)! : System.IO.Path.GetDirectoryName(full)!;
            return new DriveInfo(where).AvailableFreeSpace < NearlyFullBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Says once in the log that progress is not being kept; the reason shown follows the latest refusal.</summary>
    private void StopKeeping(string reason, string detail)
    {
        if (_notKept == null)
        {
            _log.Warn($"the preference store '{Path}': {detail}; progress is not being kept (tried again at the next save)");
        }
        _notKept = reason;
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _upsert = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Opens the file again after it was lost (deleted, damaged and moved aside, or refused at start).</summary>
    private bool TryReconnect()
    {
        var keep = new Dictionary<string, PrefValue>(_cache, StringComparer.Ordinal);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            Connect(waitMs: 0);
        }
        catch (Exception e) when (IsDamage(e))
        {
            CloseConnection();
            Restore(keep);
            MoveAsideAndRebuild(e.Message);
            return false;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            Restore(keep);
            StopKeeping(ReasonFor(e, Path), $"it cannot be opened: {e.Message}");
            return false;
        }
        // Memory is newer than anything the file may hold now.
        Restore(keep);
        foreach (var k in keep.Keys)
        {
            if (!_unsaved.Contains(k))
            {
                _unsaved.Add(k);
            }
        }
        return true;
    }

    private void Restore(Dictionary<string, PrefValue> values)
    {
        foreach (var (k, v) in values)
        {
            _cache[k] = v;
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
                File.Delete(Side(Path, side));
            }
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            StopKeeping(NotKept.Refused, $"it is damaged ({why}) and cannot be moved aside: {e.Message}");
            return;
        }
        DamagedCopy = aside;
        _log.Warn($"the preference store '{Path}' was damaged while playing ({why}); kept as '{aside}', writing a fresh one from memory");
        try
        {
            Connect(waitMs: 0);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            CloseConnection();
            Restore(values);
            StopKeeping(ReasonFor(e, Path), $"a fresh file cannot be made: {e.Message}");
            return;
        }
        Restore(values);
        foreach (var k in values.Keys)
        {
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
        string aside = FreeName(path + ".damaged-" + Stamp(nowUtc), name => File.Exists(name) || Directory.Exists(name) || _sideFiles.Any(s => File.Exists(name + s)));
        Transfer(path, aside, move);
        foreach (var side in _sideFiles)
        {
            if (File.Exists(Side(path, side)))
            {
                Transfer(Side(path, side), aside + side, move);
            }
        }
        return aside;
    }

    /// <summary>
    /// A log, index or journal name: SQLite puts them beside the file that a link ends at, not beside the link.
    /// </summary>
    private static string Side(string path, string side)
    {
        try
        {
            return (new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path) + side;
        }
        catch (IOException)
        {
            return path + side;
        }
    }

    private static string Stamp(DateTime nowUtc) => nowUtc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    private static string FreeName(string baseName, Func<string, bool> taken)
    {
        string name = baseName;
        for (int n = 2; taken(name); n++)
        {
            name = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return name;
    }

    private static void Transfer(string from, string to, bool move)
    {
        if (!move)
        {
            File.Copy(from, to, overwrite: false);
        }
        else if (FileKinds.Of(from) == PathKind.Other && Directory.Exists(from) && !File.GetAttributes(from).HasFlag(FileAttributes.ReparsePoint))
        {
            Directory.Move(from, to);
        }
        else
        {
            // A FIFO or a link is moved as the name it is, never opened.
            File.Move(from, to, overwrite: false);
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
    /// prefs.db.damaged-&lt;UTC time&gt; and a fresh one is made; a store that refuses writes at start is played
    /// from and written at the first save that gets through; a store that can only be read is played from as
    /// it is; a folder where nothing can be read or written gives an in-memory store. Never throws: the game
    /// always gets a store, and the log says what happened. <paramref name="fileName"/> opens another store of
    /// the same kind beside it (the journal), which fares alike and never touches prefs.db.
    /// </summary>
    public static PrefsOpenResult OpenOrRecover(string folder, GameLog log, DateTime? nowUtc = null, string fileName = FileName) =>
        OpenOrRecover(folder, log, nowUtc, PrefsIo.Direct, fileName);

    internal static PrefsOpenResult OpenOrRecover(string folder, GameLog log, DateTime? nowUtc, PrefsIo io, string fileName = FileName)
    {
        Func<DateTime> clock = nowUtc is { } fixedTime ? () => fixedTime : () => DateTime.UtcNow;
        string path = System.IO.Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"the data folder '{folder}' cannot be made ({e.Message}); progress will not be kept");
            return InMemory(NotKept.NoFolder);
        }
        MoveAsideOddSideFiles(path, log, clock);
        if (FileKinds.Of(path) == PathKind.Other)
        {
            return Recover(path, log, clock, io, new InvalidDataException($"it is {FileKinds.Describe(path)}, not a regular file"));
        }
        if (CanWrite(folder, path))
        {
            try
            {
                return new PrefsOpenResult(Open(path, log, clock, io), PrefsOpenStatus.Opened, null);
            }
            catch (Exception e) when (IsDamage(e))
            {
                return Recover(path, log, clock, io, e);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                return Waiting(path, log, clock, io, e);
            }
        }
        if (File.Exists(path))
        {
            var store = new SqlitePrefs(path, log, clock, io) { _readOnly = NotKept.ReadOnly };
            try
            {
                store.ReadValues();
                log.Warn($"the preference store '{path}' can only be read: playing with the saved progress, which will not be kept");
                return new PrefsOpenResult(store, PrefsOpenStatus.ReadOnly, null);
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                log.Warn($"the preference store '{path}' cannot be read either ({e.Message}); progress will not be kept");
                return InMemory(NotKept.NoFolder);
            }
        }
        log.Warn($"the data folder '{folder}' cannot be written; progress will not be kept");
        return InMemory(NotKept.NoFolder);
    }

    private static PrefsOpenResult InMemory(string reason) => new(new MemoryPrefs(), PrefsOpenStatus.NotWritable, null, reason);

    /// <summary>
    /// The file is there but refused the start's writes (a full disk, another program's lock): play from what it
    /// holds and write it all with the first save that gets through. What could not be read at all is not written
    /// over in this run: the game would be saving a fresh start over the real progress.
    /// </summary>
    private static PrefsOpenResult Waiting(string path, GameLog log, Func<DateTime> clock, PrefsIo io, Exception refusal)
    {
        var store = new SqlitePrefs(path, log, clock, io);
        string reason = ReasonFor(refusal, path);
        if (FileKinds.Of(path) == PathKind.RegularFile && new FileInfo(path).Length > 0)
        {
            try
            {
                store.ReadValues();
            }
            catch (Exception e) when (IsDamage(e))
            {
                return Recover(path, log, clock, io, e);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                log.Warn($"the preference store '{path}' cannot be written ({refusal.Message}) nor read ({e.Message}) now; " +
                         "playing without the saved progress, which is left as it is");
                store._readOnly = reason;
                return new PrefsOpenResult(store, PrefsOpenStatus.ReadOnly, null);
            }
        }
        log.Warn($"the preference store '{path}' cannot be written now ({refusal.Message}); playing with what it holds, " +
                 "progress is not being kept until a save gets through");
        store._notKept = reason;
        return new PrefsOpenResult(store, PrefsOpenStatus.Waiting, null);
    }

    private static PrefsOpenResult Recover(string path, GameLog log, Func<DateTime> clock, PrefsIo io, Exception damage)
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
            return InMemory(NotKept.Refused);
        }
        log.Warn($"the preference store '{path}' could not be read ({damage.Message}); moved aside as '{aside}', starting from the defaults");
        try
        {
            var store = Open(path, log, clock, io);
            store.DamagedCopy = aside;
            return new PrefsOpenResult(store, PrefsOpenStatus.Recovered, aside);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Nothing of the old file is in play any more, so a fresh one may be written whenever it can be.
            var store = new SqlitePrefs(path, log, clock, io) { DamagedCopy = aside };
            store.StopKeeping(ReasonFor(e, path), $"a fresh file cannot be made: {e.Message}");
            return new PrefsOpenResult(store, PrefsOpenStatus.Recovered, aside);
        }
    }

    /// <summary>A log, index or journal name that holds a FIFO, a folder or the like holds nothing of ours: it is moved out of SQLite's way.</summary>
    private static void MoveAsideOddSideFiles(string path, GameLog log, Func<DateTime> clock)
    {
        foreach (var side in _sideFiles)
        {
            string name = Side(path, side);
            if (FileKinds.Of(name) != PathKind.Other)
            {
                continue;
            }
            string what = FileKinds.Describe(name);
            try
            {
                string aside = FreeName(name + ".damaged-" + Stamp(clock()), n => FileKinds.Of(n) != PathKind.Missing);
                Transfer(name, aside, move: true);
                log.Warn($"'{name}' was {what}, not a regular file; moved aside as '{aside}'");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"'{name}' is {what}, not a regular file, and cannot be moved aside ({e.Message})");
            }
        }
    }

    /// <summary>Whether the folder takes new files and the store file (if any) opens for writing; neither probe changes anything kept.</summary>
    private static bool CanWrite(string folder, string path)
    {
        try
        {
            string probe = System.IO.Path.Combine(folder, $".{System.IO.Path.GetFileName(path)}.probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            if (File.Exists(path))
            {
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            }
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            // Not a matter of permission (a full disk, say): SQLite's own open says what it is.
            return true;
        }
    }

    private static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException se => IsDamageCode(se.SqliteErrorCode),
        _ => false,
    };
}

/// <summary>Why progress is not being kept, in the words the player is shown; the log has the details.</summary>
public static class NotKept
{
    public const string DiskFull = "the disk is full";
    public const string InUse = "another program is using the saved progress";
    public const string ReadOnly = "the saved progress can only be read";
    public const string Refused = "the saved progress cannot be written";
    public const string NoFolder = "the data folder cannot be written";
}

public enum PrefsOpenStatus
{
    /// <summary>The file is the store and takes writes.</summary>
    Opened,

    /// <summary>The file refused the start's writes: play goes on with what it holds, and every save tries again.</summary>
    Waiting,

    /// <summary>A file that was not a usable store was moved aside; play starts from the defaults.</summary>
    Recovered,

    /// <summary>The file can only be read (or, held by another program, not even that): nothing is written in this run.</summary>
    ReadOnly,

    /// <summary>Nothing can be kept in the data folder: the store lives in memory.</summary>
    NotWritable,
}

public sealed record PrefsOpenResult(IPrefs Prefs, PrefsOpenStatus Status, string? DamagedCopy, string? MemoryReason = null)
{
    /// <summary>Why progress is not being kept right now, or null; it can change during play (a write refused, then taken again).</summary>
    public string? NotKeptReason => Prefs is SqlitePrefs store ? store.NotKeptReason : MemoryReason;
}

/// <summary>The steps at which the store writes to its file.</summary>
internal enum PrefsStep
{
    /// <summary>The set-up writes of opening: the journal mode and the table.</summary>
    Open,
    Begin,
    Row,
    Commit,
}

/// <summary>
/// Where the store's writes meet the file, so that a test can make the file answer as a full disk does, or
/// stop a process between two rows of one transaction. The real one lets every step through.
/// </summary>
internal class PrefsIo
{
    public static readonly PrefsIo Direct = new();

    /// <summary>Asked before each step; a SQLite result code other than 0 is taken as the file's answer instead of running it.</summary>
    public virtual int Before(PrefsStep step, string? key) => 0;
}
