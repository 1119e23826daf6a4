using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

/// <summary>What the store does when the file, the folder or another process works against it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-fault-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _locked = new();

    public StoreFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        foreach (var p in _locked)
        {
            ReadOnlyFiles.Release(p);
        }
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private string DbPath => Path.Combine(_dir, SqlitePrefs.FileName);

    private static readonly DateTime _oneSecond = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private void Sql(string sql, string? path = null)
    {
        using var c = new SqliteConnection($"Data Source={path ?? DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private const string OurTable =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('float','int')), value INTEGER NOT NULL)";

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private void Lock(string path)
    {
        ReadOnlyFiles.Lock(path);
        _locked.Add(path);
    }

    [Fact]
    public void A_locked_store_keeps_the_values_in_memory_says_so_once_and_writes_them_when_the_lock_goes()
    {
        var log = GameLog.InMemory(out var lines);
        var opened = SqlitePrefs.OpenOrRecover(_dir, log);
        var store = (SqlitePrefs)opened.Prefs;
        using (store)
        {
            using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
            other.Open();
            using (var begin = other.CreateCommand())
            {
                begin.CommandText = "BEGIN EXCLUSIVE";
                begin.ExecuteNonQuery();
            }
            store.SetFloat("save_money", 1234f);
            store.SetInt("MyLevel", 7);
            Assert.Equal(1234f, store.GetFloat("save_money"));
            Assert.NotNull(opened.NotKeptReason);
            Assert.Single(lines, l => l.Contains("progress is not being kept"));
            using (var commit = other.CreateCommand())
            {
                commit.CommandText = "COMMIT";
                commit.ExecuteNonQuery();
            }
            store.SetFloat("save_HP", 50f);
            Assert.Null(opened.NotKeptReason);
            Assert.Equal((PrefKind.Float, Bits(1234f)), store.ReadThrough("save_money"));
            Assert.Equal((PrefKind.Int, 7), store.ReadThrough("MyLevel"));
            Assert.Equal((PrefKind.Float, Bits(50f)), store.ReadThrough("save_HP"));
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_keeps_play_going_and_the_next_start_still_opens()
    {
        using (var s = SqlitePrefs.Open(DbPath))
        {
            s.SetFloat("save_money", 10f);
        }
        using (var s = SqlitePrefs.Open(DbPath))
        {
            // The store writes through its -wal; once that refuses, every write fails.
            s.SetFloat("save_money", 11f);
            Lock(DbPath + "-wal");
            s.SetFloat("save_money", 12f);
            Assert.NotNull(s.NotKeptReason);
            Assert.Equal(12f, s.GetFloat("save_money"));
        }
        var again = SqlitePrefs.OpenOrRecover(_dir, GameLog.Null);
        Assert.Equal(PrefsOpenStatus.Opened, again.Status);
        Assert.Equal(11f, again.Prefs.GetFloat("save_money"));
        again.Prefs.SetFloat("save_money", 13f);
        (again.Prefs as IDisposable)?.Dispose();
    }

    public static TheoryData<string> DamagesThatOpenUsedToAccept => new()
    {
        "CREATE TABLE prefs (key TEXT, kind TEXT NOT NULL, value INTEGER NOT NULL)",
        "CREATE TABLE t (key TEXT PRIMARY KEY, kind TEXT, value INTEGER); CREATE VIEW prefs AS SELECT key, kind, value FROM t",
        OurTable + "; CREATE TABLE other (x)",
        OurTable + "; CREATE TRIGGER wipe AFTER INSERT ON prefs BEGIN DELETE FROM prefs; END",
    };

    [Theory]
    [MemberData(nameof(DamagesThatOpenUsedToAccept))]
    public void A_file_that_is_not_exactly_our_store_is_moved_aside_byte_for_byte(string schema)
    {
        // A foreign file in the old rollback-journal mode: switching it to WAL would change its header.
        Sql("PRAGMA journal_mode=DELETE; " + schema);
        byte[] original = File.ReadAllBytes(DbPath);
        var result = SqlitePrefs.OpenOrRecover(_dir, GameLog.Null, _oneSecond);
        Assert.Equal(PrefsOpenStatus.Recovered, result.Status);
        Assert.Equal(original, File.ReadAllBytes(result.DamagedCopy!));
        result.Prefs.SetFloat("save_HP", 3f);
        Assert.Equal(3f, result.Prefs.GetFloat("save_HP"));
        (result.Prefs as IDisposable)?.Dispose();
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_keep_both_copies()
    {
        File.WriteAllText(DbPath, "first damaged file, long enough to look like something.................................");
        var first = SqlitePrefs.OpenOrRecover(_dir, GameLog.Null, _oneSecond);
        (first.Prefs as IDisposable)?.Dispose();
        SqliteConnection.ClearAllPools();
        File.Delete(DbPath + "-wal");
        File.Delete(DbPath + "-shm");
        File.WriteAllText(DbPath, "second damaged file, just as long as the first one was, or nearly so.....................");
        var second = SqlitePrefs.OpenOrRecover(_dir, GameLog.Null, _oneSecond);
        (second.Prefs as IDisposable)?.Dispose();
        Assert.NotEqual(first.DamagedCopy, second.DamagedCopy);
        Assert.StartsWith("first", File.ReadAllText(first.DamagedCopy!));
        Assert.StartsWith("second", File.ReadAllText(second.DamagedCopy!));
    }

    [Fact]
    public void A_table_lost_while_playing_is_kept_aside_and_a_fresh_file_holds_every_value_from_memory()
    {
        var log = GameLog.InMemory(out var lines);
        var result = SqlitePrefs.OpenOrRecover(_dir, log, _oneSecond);
        var store = (SqlitePrefs)result.Prefs;
        store.SetFloat("save_money", 1234f);
        store.SetInt("MyLevel", 9);
        // Another program turns the file into something else under the running game.
        Sql("DROP TABLE prefs; CREATE VIEW prefs AS SELECT 1 AS key, 2 AS kind, 3 AS value");
        store.SetFloat("save_HP", 42f);
        Assert.NotNull(store.DamagedCopy);
        Assert.True(File.Exists(store.DamagedCopy));
        Assert.Null(store.NotKeptReason);
        Assert.Contains(lines, l => l.Contains("damaged while playing"));
        store.Dispose();
        using var again = SqlitePrefs.Open(DbPath);
        Assert.Equal(1234f, again.GetFloat("save_money"));
        Assert.Equal(9, again.GetInt("MyLevel"));
        Assert.Equal(42f, again.GetFloat("save_HP"));
    }

    [Fact]
    public void A_row_that_cannot_be_read_is_skipped_alone_and_a_number_of_the_other_kind_is_read_as_that_number()
    {
        // Rows another program might write: the table without its constraints but with its key.
        Sql("CREATE TABLE prefs (key TEXT PRIMARY KEY, kind TEXT, value INTEGER)");
        Sql($"INSERT INTO prefs VALUES ('save_diamond', 'float', {Bits(77f)}), ('save_money', 'int', 1234), " +
            $"('GameQuality', 'float', {Bits(1f)}), (NULL, 'float', 1), ('save_HP', NULL, 5), ('save_ENERGY', 'float', NULL), " +
            "('save_HUNGER', 'double', 3), ('language', 'float', 'one'), ('Intro', 'float', 99999999999)");
        var log = GameLog.InMemory(out var lines);
        var result = SqlitePrefs.OpenOrRecover(_dir, log);
        using var store = (SqlitePrefs)result.Prefs;
        Assert.Equal(PrefsOpenStatus.Opened, result.Status);
        Assert.Null(result.NotKeptReason);
        Assert.Equal(77f, store.GetFloat("save_diamond"));
        Assert.Equal(1234f, store.GetFloat("save_money"));
        Assert.Equal(1, store.GetInt("GameQuality"));
        foreach (var bad in new[] { "save_HP", "save_ENERGY", "save_HUNGER", "language", "Intro" })
        {
            Assert.False(store.HasKey(bad), bad);
        }
        Assert.Equal(6, lines.Count(l => l.Contains("preference row skipped")));
        store.SetFloat("save_HP", 8f);
        Assert.Equal((PrefKind.Float, Bits(8f)), store.ReadThrough("save_HP"));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_store_that_can_only_be_read_is_played_from_and_left_as_it_was(string what)
    {
        using (var s = SqlitePrefs.Open(DbPath))
        {
            s.SetFloat("save_EXP", 300f);
            s.SetFloat("save_money", 500f);
        }
        SqliteConnection.ClearAllPools();
        byte[] before = File.ReadAllBytes(DbPath);
        Lock(what == "file" ? DbPath : _dir);
        var log = GameLog.InMemory(out var lines);
        var result = SqlitePrefs.OpenOrRecover(_dir, log);
        Assert.Equal(PrefsOpenStatus.ReadOnly, result.Status);
        Assert.Equal(300f, result.Prefs.GetFloat("save_EXP"));
        Assert.Equal(500f, result.Prefs.GetFloat("save_money"));
        Assert.NotNull(result.NotKeptReason);
        Assert.Contains(lines, l => l.Contains("will not be kept"));
        result.Prefs.SetFloat("save_money", 501f);
        Assert.Equal(501f, result.Prefs.GetFloat("save_money"));
        (result.Prefs as IDisposable)?.Dispose();
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }
}

/// <summary>Makes a file or folder unwritable even for root (whose permission bits are no obstacle).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class ReadOnlyFiles
{
    public static void Lock(string path)
    {
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            Run("chattr", "+i", path);
        }
        else
        {
            File.SetUnixFileMode(path, Directory.Exists(path)
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead);
        }
        Assert.True(IsLocked(path), $"'{path}' could not be made read-only here");
    }

    public static void Release(string path)
    {
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            Run("chattr", "-i", path);
        }
        else if (Directory.Exists(path) || File.Exists(path))
        {
            File.SetUnixFileMode(path, Directory.Exists(path)
                ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private static bool IsLocked(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                string probe = Path.Combine(path, "probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }
}
