using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The preference store as a SQLite file with one table. Floats are kept as their 32-bit pattern,
/// so NaN payloads, -0 and subnormals come back exactly. Every set is its own committed write
/// (WAL, synchronous=NORMAL): a killed process keeps what was set before it died.
/// </summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "prefs.db";

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('float','int')), value INTEGER NOT NULL)";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    // Reads are served from memory; the file is the durable copy written through on every set.
    private readonly Dictionary<string, (PrefKind Kind, int Bits)> _cache = new(StringComparer.Ordinal);

    private SqlitePrefs(SqliteConnection connection)
    {
        _connection = connection;
        _select = connection.CreateCommand();
        _select.CommandText = "SELECT kind, value FROM prefs WHERE key = $k";
        _selectKey = _select.Parameters.Add("$k", SqliteType.Text);
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$t", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$v", SqliteType.Integer);
    }

    public string? Path { get; private init; }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; throws if the file is not a usable store.</summary>
    public static SqlitePrefs Open(string path)
    {
        var csb = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var conn = new SqliteConnection(csb.ToString());
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=NORMAL");
            Exec(conn, CreateTable);
            CheckTable(conn);
            var store = new SqlitePrefs(conn) { Path = path };
            store.LoadAll();
            return store;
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

    private static void CheckTable(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('prefs')";
        var cols = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                cols.Add(r.GetString(0));
            }
        }
        if (!cols.SetEquals(["key", "kind", "value"]))
        {
            throw new InvalidDataException("The prefs table has other columns than key, kind and value.");
        }
        using var check = conn.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        var result = check.ExecuteScalar() as string;
        if (result != "ok")
        {
            throw new InvalidDataException($"The database fails its integrity check: {result}");
        }
    }

    private void LoadAll()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            string kind = r.GetString(1);
            long v = r.GetInt64(2);
            _cache[key] = (kind == "float" ? PrefKind.Float : PrefKind.Int, unchecked((int)v));
        }
    }

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public float GetFloat(string key, float fallback = 0f) =>
        _cache.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? BitConverter.Int32BitsToSingle(v.Bits) : fallback;

    public int GetInt(string key, int fallback = 0) =>
        _cache.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Bits : fallback;

    public void SetFloat(string key, float value) => Write(key, PrefKind.Float, BitConverter.SingleToInt32Bits(value));

    public void SetInt(string key, int value) => Write(key, PrefKind.Int, value);

    private void Write(string key, PrefKind kind, int bits)
    {
        _upsertKey.Value = key;
        _upsertKind.Value = kind == PrefKind.Float ? "float" : "int";
        _upsertValue.Value = (long)bits;
        // Autocommit: the statement is its own transaction, committed before it returns.
        _upsert.ExecuteNonQuery();
        _cache[key] = (kind, bits);
    }

    /// <summary>Reads a key straight from the file, bypassing the cache (for checks of durability).</summary>
    public (PrefKind Kind, int Bits)? ReadThrough(string key)
    {
        _selectKey.Value = key;
        using var r = _select.ExecuteReader();
        if (!r.Read())
        {
            return null;
        }
        return (r.GetString(0) == "float" ? PrefKind.Float : PrefKind.Int, unchecked((int)r.GetInt64(1)));
    }

    public void Dispose()
    {
        _select.Dispose();
        _upsert.Dispose();
        _connection.Dispose();
    }

    /// <summary>
    /// Opens the store in <paramref name="folder"/>. A file that is not a usable store is moved aside as
    /// prefs.db.damaged-&lt;UTC time&gt; and a fresh one is made; a folder that cannot be written gives an
    /// in-memory store. Never throws: the game always gets a store, and the log says what happened.
    /// </summary>
    public static PrefsOpenResult OpenOrRecover(string folder, GameLog log, DateTime? nowUtc = null)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            log.Warn($"the data folder '{folder}' cannot be made ({e.Message}); progress will not be kept");
            return new PrefsOpenResult(new MemoryPrefs(), PrefsOpenStatus.NotWritable, null);
        }
        try
        {
            return new PrefsOpenResult(Open(path), PrefsOpenStatus.Opened, null);
        }
        catch (Exception e) when (IsDamage(e))
        {
            string stamp = (nowUtc ?? DateTime.UtcNow).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string aside = path + ".damaged-" + stamp;
            try
            {
                SqliteConnection.ClearAllPools();
                File.Move(path, aside, overwrite: true);
                foreach (var side in new[] { "-wal", "-shm" })
                {
                    if (File.Exists(path + side))
                    {
                        File.Move(path + side, aside + side, overwrite: true);
                    }
                }
                log.Warn($"the preference store '{path}' could not be read ({e.Message}); moved aside as '{aside}', starting from the defaults");
                return new PrefsOpenResult(Open(path), PrefsOpenStatus.Recovered, aside);
            }
            catch (Exception e2)
            {
                log.Warn($"the preference store '{path}' is damaged and cannot be replaced ({e2.Message}); progress will not be kept");
                return new PrefsOpenResult(new MemoryPrefs(), PrefsOpenStatus.NotWritable, null);
            }
        }
        catch (Exception e)
        {
            log.Warn($"the preference store '{path}' cannot be written ({e.Message}); progress will not be kept");
            return new PrefsOpenResult(new MemoryPrefs(), PrefsOpenStatus.NotWritable, null);
        }
    }

    private static bool IsDamage(Exception e)
    {
        if (e is InvalidDataException)
        {
            return true;
        }
        if (e is SqliteException se)
        {
            // SQLITE_CORRUPT (11), SQLITE_NOTADB (26), SQLITE_SCHEMA-like constraint mismatch on an alien table.
            return se.SqliteErrorCode is 11 or 26 || se.SqliteErrorCode == 1 && se.Message.Contains("prefs", StringComparison.OrdinalIgnoreCase);
        }
        return false;
    }
}

public enum PrefsOpenStatus
{
    Opened,
    Recovered,
    NotWritable,
}

public sealed record PrefsOpenResult(IPrefs Prefs, PrefsOpenStatus Status, string? DamagedCopy);
