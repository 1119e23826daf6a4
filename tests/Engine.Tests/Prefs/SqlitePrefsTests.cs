/*
 * Checks the SQLite preference store from outside: values are written, the store is closed, and a
 * second store or a plain SQLite connection on the same path shows what reached the file. Later
 * tests hand OpenOrRecover a damaged file or an impossible folder and check its status, its log
 * lines and the store it gives back. xUnit makes a new instance for each case, so each has its own
 * folder, made in the constructor and deleted in Dispose.
 */
using Engine;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

public sealed class SqlitePrefsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));

    public SqlitePrefsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Pooled connections keep their file open after they are closed, so the pools are emptied
        // before the folder is deleted.
        SqliteConnection.ClearAllPools();
        try
        {
            // An IOException here only leaves a temporary folder behind; it must not turn a passed
            // test into a failed one.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private string DbPath => Path.Combine(_dir, SqlitePrefs.FileName);

    /// <summary>
    /// Given as bits because a float comparison takes -0f for 0f and one NaN for another, which
    /// would hide a lost sign or payload.
    /// </summary>
    public static TheoryData<int> AwkwardFloatBits => new()
    {
        BitConverter.SingleToInt32Bits(float.NaN),
        unchecked((int)0x7FC12345), // NaN with a payload
        unchecked((int)0xFFC00001), // negative NaN
        BitConverter.SingleToInt32Bits(-0f),
        1, // smallest subnormal
        0x007FFFFF, // largest subnormal
        BitConverter.SingleToInt32Bits(float.MaxValue),
        BitConverter.SingleToInt32Bits(float.MinValue),
        BitConverter.SingleToInt32Bits(float.PositiveInfinity),
        BitConverter.SingleToInt32Bits(float.NegativeInfinity),
        BitConverter.SingleToInt32Bits(0.1f),
        BitConverter.SingleToInt32Bits(57.9f),
    };

    [Theory]
    [MemberData(nameof(AwkwardFloatBits))]
    public void A_float_comes_back_bit_for_bit_also_after_reopening(int bits)
    {
        float value = BitConverter.Int32BitsToSingle(bits);
        using (var s = SqlitePrefs.Open(DbPath))
        {
            s.SetFloat("k", value);
            // This read comes from the store that took the value; the one below, from a new store,
            // shows that the file kept the same bits.
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(s.GetFloat("k")));
        }
        using (var s = SqlitePrefs.Open(DbPath))
        {
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(s.GetFloat("k")));
        }
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void An_int_persists_across_store_instances(int value)
    {
        using (var s = SqlitePrefs.Open(DbPath))
        {
            s.SetInt("MyLevel", value);
        }
        using var again = SqlitePrefs.Open(DbPath);
        Assert.True(again.HasKey("MyLevel"));
        Assert.Equal(value, again.GetInt("MyLevel"));
    }

    [Fact]
    public void Has_key_ignores_type_and_value_and_keys_are_case_sensitive()
    {
        using var s = SqlitePrefs.Open(DbPath);
        // A stored zero still counts as present: HasKey asks for the row, not for its value.
        s.SetFloat("Reward_lvl_7", 0f);
        s.SetInt("GameQuality", 1);
        s.SetFloat("half", 2.5f);
        Assert.True(s.HasKey("Reward_lvl_7"));
        Assert.True(s.HasKey("GameQuality"));
        Assert.False(s.HasKey("reward_lvl_7"));
        // A getter of the other type reads the number, never the bit pattern.
        Assert.Equal(0, s.GetInt("Reward_lvl_7", -5));
        // The bit pattern 1 would read as about 1.4E-45 and a missed row as 2.5, so 1 can only be
        // the converted int.
        Assert.Equal(1f, s.GetFloat("GameQuality", 2.5f));
        // A float that is no whole number has no int: the fallback.
        Assert.Equal(-5, s.GetInt("half", -5));
    }

    [Fact]
    public void A_set_is_in_the_file_when_it_returns()
    {
        using var s = SqlitePrefs.Open(DbPath);
        s.SetFloat("save_HP", 42.5f);
        // A second connection sees it: committed, not held in a pending transaction.
        using var other = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = 'save_HP'";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal("float", r.GetString(0));
        // The column holds the float's 32 bits as an integer: 42.5 is 0x422A0000, or 1110048768.
        // SQLite integers come back as 64 bits, hence the cast.
        Assert.Equal(BitConverter.SingleToInt32Bits(42.5f), (int)r.GetInt64(1));
    }

    [Fact]
    public void The_log_beside_the_store_stays_small_however_many_saves_a_long_game_makes()
    {
        using var s = SqlitePrefs.Open(DbPath);
        // About ten minutes of periodic saves, each its own commit.
        for (int i = 0; i < 1500; i++)
        {
            s.SetFloat("save_HP", i);
        }
        // SQLite's own default lets it grow to 4 MB: on a nearly full disk that is the space the next save needs.
        Assert.InRange(new FileInfo(DbPath + "-wal").Length, 0, 512 * 1024);
        // The loop ends at 1499, so the small log has not cost the last save.
        Assert.Equal((PrefKind.Float, BitConverter.SingleToInt32Bits(1499f)), s.ReadThrough("save_HP"));
    }

    [Fact]
    public void A_file_made_by_another_program_with_the_table_is_a_valid_store_and_an_empty_database_gets_the_table()
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('float','int')), value INTEGER NOT NULL);" +
                              $"INSERT INTO prefs VALUES ('save_money', 'float', {BitConverter.SingleToInt32Bits(12f)});";
            // Both statements run in this one call, so the row is there before the store first
            // sees the file.
            cmd.ExecuteNonQuery();
        }
        using (var s = SqlitePrefs.Open(DbPath))
        {
            Assert.Equal(12f, s.GetFloat("save_money"));
        }
        string empty = Path.Combine(_dir, "empty.db");
        using (var c = new SqliteConnection($"Data Source={empty};Pooling=False"))
        {
            // Opened and closed without a statement: the database has no table until the store
            // makes it.
            c.Open();
        }
        using (var s = SqlitePrefs.Open(empty))
        {
            s.SetInt("x", 3);
            Assert.Equal(3, s.GetInt("x"));
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("alien-table")]
    [InlineData("truncated")]
    public void A_damaged_file_is_moved_aside_and_play_starts_from_the_defaults(string damage)
    {
        using (var s = SqlitePrefs.Open(DbPath))
        {
            // A real value goes in first, so that its absence after recovery shows that play began
            // from the defaults.
            s.SetFloat("save_HP", 5f);
        }
        // No pooled connection may still hold the file while its bytes are replaced.
        SqliteConnection.ClearAllPools();
        switch (damage)
        {
            case "garbage":
                // The cast wraps at 256, giving 0, 31, 62 and so on, which does not begin with
                // SQLite's header text.
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 31)).ToArray());
                break;
            case "alien-table":
                File.Delete(DbPath);
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // The right table name over the wrong columns: a sound database, but not a
                    // store.
                    cmd.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB)";
                    cmd.ExecuteNonQuery();
                }
                SqliteConnection.ClearAllPools();
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(DbPath);
                // 100 bytes are just SQLite's file header, which still looks genuine while the
                // pages it speaks of are gone.
                File.WriteAllBytes(DbPath, bytes.Take(100).ToArray());
                break;
        }
        var log = GameLog.InMemory(out var lines);
        // The fixed UTC time makes the name of the moved copy predictable: 03:04:05 on 2 January
        // 2026 becomes 20260102T030405Z.
        var result = SqlitePrefs.OpenOrRecover(_dir, log, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.Equal(PrefsOpenStatus.Recovered, result.Status);
        Assert.False(result.Prefs.HasKey("save_HP"));
        Assert.Equal(DbPath + ".damaged-20260102T030405Z", result.DamagedCopy);
        Assert.True(File.Exists(result.DamagedCopy));
        Assert.Contains(lines, l => l.Contains("moved aside"));
        result.Prefs.SetFloat("save_HP", 7f);
        (result.Prefs as IDisposable)?.Dispose();
        // Opening the usual path again shows that the recovered store was writing to a real file
        // there, not just to memory.
        using var again = SqlitePrefs.Open(DbPath);
        Assert.Equal(7f, again.GetFloat("save_HP"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_an_in_memory_store_and_says_so()
    {
        // A folder cannot be made beneath a plain file by any user, root included, so this needs
        // no permission bits.
        string blocker = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var log = GameLog.InMemory(out var lines);
        var result = SqlitePrefs.OpenOrRecover(Path.Combine(blocker, "sub"), log);
        Assert.Equal(PrefsOpenStatus.NotWritable, result.Status);
        Assert.IsType<MemoryPrefs>(result.Prefs);
        Assert.Contains(lines, l => l.Contains("progress will not be kept"));
        result.Prefs.SetFloat("a", 1f);
        Assert.Equal(1f, result.Prefs.GetFloat("a"));
    }
}
