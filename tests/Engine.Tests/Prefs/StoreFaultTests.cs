/*
 * Sets the store against locks, full disks, leftover journals, read-only paths, odd file types and
 * deletion during play. A test prepares the file in its own folder, through Seed, Sql or a
 * StoreChild process, opens it with OpenOrRecover, saves, and then compares the getters, which
 * answer with what is being played, with ReadThrough, which shows what the file holds.
 * NotKeptReason on the open result follows the store: it is set while saves are held back and null
 * again once they are written. Paths made read-only are remembered in _locked, because Dispose
 * must release them before it can delete the folder.
 */
using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

/// <summary>What the store does when the file, the folder or another process works against it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-fault-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by Lock and emptied of effect in Dispose, so that a test which fails halfway still
    /// leaves a folder that can be deleted.
    /// </summary>
    private readonly List<string> _locked = new();

    public StoreFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        foreach (var p in _locked)
        {
            // Must come before the delete: entries cannot be removed from a read-only folder, nor
            // can a file with the immutable flag.
            ReadOnlyFiles.Release(p);
        }
        SqliteConnection.ClearAllPools();
        try
        {
            // A folder that is already gone raises DirectoryNotFoundException, which is an
            // IOException and so is passed over as well.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private string DbPath => Path.Combine(_dir, SqlitePrefs.FileName);

    /// <summary>
    /// Handed to OpenOrRecover as the time, so that the name of a moved file is known beforehand
    /// and two recoveries can be made to want the same name.
    /// </summary>
    private static readonly DateTime _oneSecond = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>
    /// Acts as another program: it uses a connection of its own, unpooled, so no handle or lock
    /// outlives the call. The text may hold several statements.
    /// </summary>
    private void Sql(string sql, string? path = null)
    {
        using var c = new SqliteConnection($"Data Source={path ?? DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The exact table the store accepts as its own. Tests append to it to make near misses, or
    /// write it into a foreign file's schema.
    /// </summary>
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
                // EXCLUSIVE takes the write lock at once; a plain BEGIN would take none until its
                // first write.
                begin.CommandText = "BEGIN EXCLUSIVE";
                begin.ExecuteNonQuery();
            }
            store.SetFloat("save_money", 1234f);
            store.SetInt("MyLevel", 7);
            Assert.Equal(1234f, store.GetFloat("save_money"));
            Assert.NotNull(opened.NotKeptReason);
            // Two saves were refused by now, yet the log has a single line about it.
            Assert.Single(lines, l => l.Contains("progress is not being kept"));
            using (var commit = other.CreateCommand())
            {
                commit.CommandText = "COMMIT";
                commit.ExecuteNonQuery();
            }
            // No call asks for a retry: the next save takes the two held values along, which is
            // why the file then has all three rows.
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
        // 11 is the last value that was committed. 12 lived only in the memory of the store that
        // was closed.
        Assert.Equal(11f, again.Prefs.GetFloat("save_money"));
        again.Prefs.SetFloat("save_money", 13f);
        (again.Prefs as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Each offers key, kind and value under the name prefs but is wrong in one way: no primary
    /// key, a view instead of a table, a second table, and a trigger that would empty the table
    /// after each insert.
    /// </summary>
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
        // Taken before the store sees the file. The copy can match it only if the schema is judged
        // before anything is written.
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
        // The first word tells the two files apart once both have been renamed.
        File.WriteAllText(DbPath, "first damaged file, long enough to look like something.................................");
        var first = SqlitePrefs.OpenOrRecover(_dir, GameLog.Null, _oneSecond);
        (first.Prefs as IDisposable)?.Dispose();
        SqliteConnection.ClearAllPools();
        // These would belong to the fresh store of the first recovery. Without them the second
        // opening meets just the damaged text; deleting a file that does not exist does nothing.
        File.Delete(DbPath + "-wal");
        File.Delete(DbPath + "-shm");
        File.WriteAllText(DbPath, "second damaged file, just as long as the first one was, or nearly so.....................");
        var second = SqlitePrefs.OpenOrRecover(_dir, GameLog.Null, _oneSecond);
        (second.Prefs as IDisposable)?.Dispose();
        // Both recoveries were given the same second, so the stamp alone would give one name and
        // the second move would cost the first copy.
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
        // This save is the first to meet the view, which takes no inserts. Within the one call the
        // file is moved aside and a new one gets all three values, so NotKeptReason is already
        // null below.
        store.SetFloat("save_HP", 42f);
        Assert.NotNull(store.DamagedCopy);
        Assert.True(File.Exists(store.DamagedCopy));
        Assert.Null(store.NotKeptReason);
        Assert.Contains(lines, l => l.Contains("damaged while playing"));
        store.Dispose();
        // A new store has no memory of the old one, so these values can only come from the new
        // file.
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
        // SQLite lets a TEXT primary key be NULL, and keeps 'one' as text in an INTEGER column
        // because it is no number. 99999999999 fits SQLite's 64 bits but not the 32 of a float or
        // an int.
        Sql($"INSERT INTO prefs VALUES ('save_diamond', 'float', {Bits(77f)}), ('save_money', 'int', 1234), " +
            $"('GameQuality', 'float', {Bits(1f)}), (NULL, 'float', 1), ('save_HP', NULL, 5), ('save_ENERGY', 'float', NULL), " +
            "('save_HUNGER', 'double', 3), ('language', 'float', 'one'), ('Intro', 'float', 99999999999)");
        var log = GameLog.InMemory(out var lines);
        var result = SqlitePrefs.OpenOrRecover(_dir, log);
        using var store = (SqlitePrefs)result.Prefs;
        Assert.Equal(PrefsOpenStatus.Opened, result.Status);
        Assert.Null(result.NotKeptReason);
        Assert.Equal(77f, store.GetFloat("save_diamond"));
        // Stored as the int 1234 and read as that number; taken as float bits it would be a tiny
        // fraction.
        Assert.Equal(1234f, store.GetFloat("save_money"));
        Assert.Equal(1, store.GetInt("GameQuality"));
        foreach (var bad in new[] { "save_HP", "save_ENERGY", "save_HUNGER", "language", "Intro" })
        {
            Assert.False(store.HasKey(bad), bad);
        }
        // Six lines for five names: the sixth row is the one with a NULL key, which HasKey cannot
        // be asked about.
        Assert.Equal(6, lines.Count(l => l.Contains("preference row skipped")));
        store.SetFloat("save_HP", 8f);
        Assert.Equal((PrefKind.Float, Bits(8f)), store.ReadThrough("save_HP"));
        // Bad rows do not condemn the file: it stays in place and the good rows are played.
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
        // Closes the pooled handles, so that the bytes read next are the settled file and the lock
        // meets no open connection.
        SqliteConnection.ClearAllPools();
        byte[] before = File.ReadAllBytes(DbPath);
        // A locked file refuses the write itself; a locked folder refuses the side files SQLite
        // needs to make next to the store.
        Lock(what == "file" ? DbPath : _dir);
        var log = GameLog.InMemory(out var lines);
        var result = SqlitePrefs.OpenOrRecover(_dir, log);
        Assert.Equal(PrefsOpenStatus.ReadOnly, result.Status);
        Assert.Equal(300f, result.Prefs.GetFloat("save_EXP"));
        Assert.Equal(500f, result.Prefs.GetFloat("save_money"));
        Assert.NotNull(result.NotKeptReason);
        Assert.Contains(lines, l => l.Contains("will not be kept"));
        // The new value is played from memory only; the byte comparison at the end shows that
        // neither it nor the closing touched the file.
        result.Prefs.SetFloat("save_money", 501f);
        Assert.Equal(501f, result.Prefs.GetFloat("save_money"));
        (result.Prefs as IDisposable)?.Dispose();
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Leaves a closed, sound store at DbPath for a test to spoil. The defaults 500 and 300 are the
    /// numbers later assertions expect, so change them together.
    /// </summary>
    private void Seed(float money = 500f, float exp = 300f)
    {
        using (var s = SqlitePrefs.Open(DbPath))
        {
            s.SetFloat("save_money", money);
            s.SetFloat("save_EXP", exp);
        }
        SqliteConnection.ClearAllPools();
    }

    /// <summary>Answers every write step with SQLite's "database or disk is full" while <see cref="Full"/> is set.</summary>
    private sealed class FullDisk : PrefsIo
    {
        /// <summary>
        /// The store keeps hold of this object, so changing the field in the middle of a test makes
        /// space vanish or return.
        /// </summary>
        public bool Full = true;

        /// <summary>
        /// The number is SQLite's result code: 13 makes the step fail as it would on a full disk, 0
        /// lets it go ahead.
        /// </summary>
        public override int Before(PrefsStep step, string? key) => Full ? 13 : 0;
    }

    [Theory]
    [InlineData("write lock")]
    [InlineData("exclusive lock")]
    public void A_store_another_program_holds_at_start_plays_what_it_holds_and_keeps_progress_once_the_lock_goes(string lockKind)
    {
        Seed();
        var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        if (lockKind == "write lock")
        {
            // The file in the old journal mode with a write under way: it can be read, but not switched to our mode.
            Exec(other, "PRAGMA journal_mode=DELETE");
            // IMMEDIATE takes the write lock without waiting for a write; in this journal mode
            // others may go on reading.
            Exec(other, "BEGIN IMMEDIATE");
        }
        else
        {
            // Not even reading is let through.
            Exec(other, "PRAGMA locking_mode=EXCLUSIVE");
            // In this locking mode the connection keeps its locks until it closes, so disposing it
            // is what ends the wait.
            Exec(other, "BEGIN EXCLUSIVE");
        }
        var log = GameLog.InMemory(out var lines);
        var opened = SqlitePrefs.OpenOrRecover(_dir, log);
        using var store = Assert.IsType<SqlitePrefs>(opened.Prefs);
        Assert.Equal(PrefsOpenStatus.Waiting, opened.Status);
        // The saved values are there under both locks, even the one that shuts readers out; a
        // start from the defaults would lose the player's progress.
        Assert.Equal(500f, store.GetFloat("save_money"));
        Assert.Equal(300f, store.GetFloat("save_EXP"));
        Assert.Equal(NotKept.InUse, opened.NotKeptReason);
        store.SetFloat("save_money", 480f);
        Assert.Equal(NotKept.InUse, opened.NotKeptReason);

        // Closing the connection rolls back its open transaction and drops its locks. The store is
        // not told; it finds out at the next save.
        other.Dispose();
        store.SetFloat("save_HP", 60f);

        Assert.Null(opened.NotKeptReason);
        Assert.Equal((PrefKind.Float, Bits(480f)), store.ReadThrough("save_money"));
        Assert.Equal((PrefKind.Float, Bits(60f)), store.ReadThrough("save_HP"));
        // This value was read at the start and never set again, and it must still be there after
        // the delayed write.
        Assert.Equal((PrefKind.Float, Bits(300f)), store.ReadThrough("save_EXP"));
        Assert.Single(lines, l => l.Contains("takes writes again"));
    }

    [Fact]
    public void A_disk_full_at_start_plays_what_the_store_holds_and_the_first_save_after_space_returns_keeps_everything()
    {
        Seed();
        var io = new FullDisk();
        var log = GameLog.InMemory(out var lines);
        var opened = SqlitePrefs.OpenOrRecover(_dir, log, null, io);
        using var store = Assert.IsType<SqlitePrefs>(opened.Prefs);
        Assert.Equal(PrefsOpenStatus.Waiting, opened.Status);
        Assert.Equal(500f, store.GetFloat("save_money"));
        Assert.Equal(NotKept.DiskFull, opened.NotKeptReason);
        store.SetFloat("save_money", 480f);
        store.SetInt("MyLevel", 4);
        Assert.Equal(NotKept.DiskFull, opened.NotKeptReason);
        // Memory says 480 while the file still says 500: the refused save has left no trace in it.
        Assert.Equal((PrefKind.Float, Bits(500f)), store.ReadThrough("save_money"));

        io.Full = false;
        // One save after space returns brings three values to the file: its own and the two that
        // were refused.
        store.SetFloat("save_HP", 60f);

        Assert.Null(opened.NotKeptReason);
        Assert.Equal((PrefKind.Float, Bits(480f)), store.ReadThrough("save_money"));
        Assert.Equal((PrefKind.Int, 4), store.ReadThrough("MyLevel"));
        Assert.Equal((PrefKind.Float, Bits(60f)), store.ReadThrough("save_HP"));
        Assert.Single(lines, l => l.Contains("progress is not being kept"));
    }

    [Fact]
    public void A_disk_that_fills_during_play_refuses_a_save_whole_and_takes_it_whole_later()
    {
        Seed();
        // There is room at first, so the store opens as usual and the fault strikes only during
        // play.
        var io = new FullDisk { Full = false };
        var opened = SqlitePrefs.OpenOrRecover(_dir, GameLog.Null, null, io);
        using var store = Assert.IsType<SqlitePrefs>(opened.Prefs);
        io.Full = true;
        store.SetFloats(("save_money", 400f), ("hp_ability_lvl_save", 2f));
        Assert.Equal(NotKept.DiskFull, opened.NotKeptReason);
        // Neither half of the purchase may land alone: the money is still 500 and the ability has
        // no row at all.
        Assert.Equal((PrefKind.Float, Bits(500f)), store.ReadThrough("save_money"));
        Assert.Null(store.ReadThrough("hp_ability_lvl_save"));
        io.Full = false;
        // Setting an unrelated key is enough to bring in both refused values.
        store.SetFloat("save_HP", 1f);
        Assert.Null(opened.NotKeptReason);
        Assert.Equal((PrefKind.Float, Bits(400f)), store.ReadThrough("save_money"));
        Assert.Equal((PrefKind.Float, Bits(2f)), store.ReadThrough("hp_ability_lvl_save"));
    }

    /// <summary>Pads the store with rows enough to span many pages, so a big transaction writes into the file before it commits.</summary>
    private void Pad() => Sql("WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < 1999) " +
                              "INSERT INTO prefs SELECT printf('pad%05d_and_some_length_to_fill_pages', i), 'int', i FROM n");

    /// <summary>
    /// Reads the main file alone: with immutable=1 SQLite looks at no journal and takes no lock, so
    /// a dead writer's uncommitted pages show as they are. The option needs the URI form of the
    /// path. Null means that there is no such row.
    /// </summary>
    private float? ImmutableMoney()
    {
        using var c = new SqliteConnection($"Data Source={new Uri(DbPath).AbsoluteUri}?immutable=1;Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'save_money'";
        return cmd.ExecuteScalar() is long v ? BitConverter.Int32BitsToSingle((int)v) : null;
    }

    [Theory]
    [InlineData("killed writer", false)]
    [InlineData("killed writer", true)]
    [InlineData("stray journal", false)]
    public void A_journal_left_beside_the_store_is_rolled_back_and_never_played_from(string journal, bool readOnlyFolder)
    {
        Seed();
        Pad();
        if (journal == "killed writer")
        {
            // The child reports ready with its transaction still open, so the kill leaves both its
            // changed pages and the journal behind. The 2000 rows from Pad are what make its tiny
            // cache spill into the file.
            StoreChild.Kill(StoreChild.StartAndWait(StoreChild.RollbackWriter, DbPath));
            Assert.True(new FileInfo(DbPath + "-journal").Length > 0);
            // The file itself now holds the dead writer's uncommitted page: only the journal can undo it.
            Assert.Equal(999f, ImmutableMoney());
        }
        else
        {
            // Noise in place of a journal. The fixed seed gives the same bytes on each run.
            var junk = new byte[3000];
            new Random(5).NextBytes(junk);
            // SQLite takes a journal that begins with a zero byte as finished; 1 makes sure that
            // this one is looked at.
            junk[0] = 1;
            File.WriteAllBytes(DbPath + "-journal", junk);
        }
        if (readOnlyFolder)
        {
            // Locked only now, since the journal had to be written first. From here on it cannot
            // be removed.
            Lock(_dir);
        }
        var log = GameLog.InMemory(out var lines);
        var opened = SqlitePrefs.OpenOrRecover(_dir, log);
        using var store = Assert.IsType<SqlitePrefs>(opened.Prefs);

        Assert.Equal(500f, store.GetFloat("save_money"));
        Assert.Equal(300f, store.GetFloat("save_EXP"));
        // The row was made with 1, and the killed writer added 1 to each key but the money, so a 2
        // would mean that its uncommitted work was played.
        Assert.Equal(1f, store.GetInt("pad00001_and_some_length_to_fill_pages"));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        if (readOnlyFolder)
        {
            // With the folder locked the journal has to stay and no save can land, so the checks
            // below do not apply.
            Assert.Equal(PrefsOpenStatus.ReadOnly, opened.Status);
            return;
        }
        Assert.Equal(PrefsOpenStatus.Opened, opened.Status);
        Assert.Null(opened.NotKeptReason);
        // Rolling back ends with the journal's removal; left there, it could be applied again over
        // later saves.
        Assert.False(File.Exists(DbPath + "-journal"));
        store.SetFloat("save_money", 501f);
        Assert.Equal((PrefKind.Float, Bits(501f)), store.ReadThrough("save_money"));
    }

    [Fact]
    public void Rows_of_an_unknown_kind_or_null_under_our_own_table_are_skipped_alone()
    {
        // Our exact table, with rows that break its CHECK and NOT NULL (another program wrote them with the
        // constraints switched off).
        Sql("CREATE TABLE prefs (key TEXT PRIMARY KEY, kind TEXT, value INTEGER)");
        Sql($"INSERT INTO prefs VALUES ('save_money', 'float', {Bits(500f)}), ('MyLevel', 'int', 6), " +
            "('save_HP', 'double', 3), ('save_ENERGY', NULL, 4), ('save_HUNGER', 'float', NULL)");
        // Swaps the stored CREATE text without SQLite checking the rows again, so the schema is
        // exactly the store's while three rows break it. The quotes are doubled because the text
        // sits inside an SQL string.
        Sql($"PRAGMA writable_schema=ON; UPDATE sqlite_master SET sql = '{OurTable.Replace("'", "''")}' WHERE name = 'prefs'; PRAGMA writable_schema=OFF");
        var log = GameLog.InMemory(out var lines);
        var opened = SqlitePrefs.OpenOrRecover(_dir, log);
        using var store = Assert.IsType<SqlitePrefs>(opened.Prefs);

        Assert.Equal(PrefsOpenStatus.Opened, opened.Status);
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        Assert.Equal(500f, store.GetFloat("save_money"));
        Assert.Equal(6, store.GetInt("MyLevel"));
        Assert.False(store.HasKey("save_HP"));
        Assert.False(store.HasKey("save_ENERGY"));
        Assert.False(store.HasKey("save_HUNGER"));
        // One line each for the unknown kind, the NULL kind and the NULL value.
        Assert.Equal(3, lines.Count(l => l.Contains("preference row skipped")));
        // A bad row is written over like any other.
        store.SetFloat("save_HP", 8f);
        Assert.Equal((PrefKind.Float, Bits(8f)), store.ReadThrough("save_HP"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_process_killed_inside_one_set_of_several_floats_leaves_all_of_them_or_none(bool killed)
    {
        // 10 differs from the 5 the child writes, so the old money can be told from the new.
        Seed(money: 10f);
        // With stop, the child halts before the third key of Purchase, when the set is begun but
        // not committed.
        var child = StoreChild.StartAndWait(StoreChild.SetFloats, _dir, killed ? "stop" : "finish");
        if (killed)
        {
            StoreChild.Kill(child);
        }
        else
        {
            Assert.True(child.WaitForExit(30_000));
            child.Dispose();
        }
        SqliteConnection.ClearAllPools();

        using var after = SqlitePrefs.Open(DbPath);
        foreach (var (key, value) in StoreChild.Purchase)
        {
            // Finished, the three keys hold 5, 3 and 1. Killed, the money is back at 10 and the
            // other two were never stored, which null stands for.
            float? expected = !killed ? value : key == "save_money" ? 10f : null;
            // HasKey is asked first because GetFloat gives a fallback for a missing key, which
            // could pass for a stored value.
            Assert.Equal(expected, after.HasKey(key) ? after.GetFloat(key) : null);
        }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to a fifo")]
    [InlineData("dangling link")]
    public async Task A_store_name_that_is_not_a_regular_file_is_moved_aside_and_play_starts_afresh(string what)
    {
        string fifo = Path.Combine(_dir, "pipe");
        switch (what)
        {
            case "fifo":
                // Opening a fifo for reading blocks until someone opens the other end, so a store
                // that simply opened it would hang.
                MakeFifo(DbPath);
                break;
            case "folder":
                Directory.CreateDirectory(DbPath);
                break;
            case "link to a fifo":
                MakeFifo(fifo);
                // The name itself is a link here: only following it shows that a fifo lies behind.
                File.CreateSymbolicLink(DbPath, fifo);
                break;
            case "dangling link":
                // Nothing is ever made at the target, so the name exists as a link but leads
                // nowhere.
                File.CreateSymbolicLink(DbPath, Path.Combine(_dir, "gone"));
                break;
        }
        var log = GameLog.InMemory(out var lines);
        // Run aside: a store that hangs fails the test instead of the whole run.
        var opened = await Task.Run(() => SqlitePrefs.OpenOrRecover(_dir, log, _oneSecond)).WaitAsync(TimeSpan.FromSeconds(20));
        using var store = Assert.IsType<SqlitePrefs>(opened.Prefs);
        Assert.Equal(PrefsOpenStatus.Recovered, opened.Status);
        Assert.Equal(DbPath + ".damaged-20260102T030405Z", opened.DamagedCopy);
        Assert.Contains(lines, l => l.Contains("not a regular file"));
        store.SetFloat("save_HP", 7f);
        Assert.Equal((PrefKind.Float, Bits(7f)), store.ReadThrough("save_HP"));
    }

    [Fact]
    public async Task A_side_file_that_is_a_fifo_is_moved_aside_alone_and_the_store_opens_with_its_progress()
    {
        Seed();
        // The name is free because SQLite deletes the log when the last connection closes, which
        // Seed sees to; mkfifo fails on a name already taken.
        MakeFifo(DbPath + "-wal");
        var opened = await Task.Run(() => SqlitePrefs.OpenOrRecover(_dir, GameLog.Null, _oneSecond)).WaitAsync(TimeSpan.FromSeconds(20));
        using var store = Assert.IsType<SqlitePrefs>(opened.Prefs);
        // Opened, not Recovered: the main file was sound, so only the side file is moved and the
        // 500 is still there.
        Assert.Equal(PrefsOpenStatus.Opened, opened.Status);
        Assert.Equal(500f, store.GetFloat("save_money"));
        Assert.True(File.Exists(DbPath + "-wal.damaged-20260102T030405Z"));
        store.SetFloat("save_money", 501f);
        Assert.Equal((PrefKind.Float, Bits(501f)), store.ReadThrough("save_money"));
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        // Without its fifo the test would check an ordinary store and pass for the wrong reason.
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_store_reached_through_a_link_is_written_through_it_and_its_log_beside_the_file_is_not_taken_for_lost()
    {
        // The real file lies in a folder of its own, so a log beside it and a log beside the link
        // can be told apart.
        string target = Path.Combine(_dir, "elsewhere", "progress.db");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        using (var s = SqlitePrefs.Open(target))
        {
            s.SetFloat("save_money", 500f);
        }
        File.CreateSymbolicLink(DbPath, target);
        var log = GameLog.InMemory(out var lines);
        var opened = SqlitePrefs.OpenOrRecover(_dir, log);
        using var store = Assert.IsType<SqlitePrefs>(opened.Prefs);
        Assert.Equal(PrefsOpenStatus.Opened, opened.Status);
        Assert.Equal(500f, store.GetFloat("save_money"));

        store.SetFloat("save_money", 501f);
        // A second save, so that the store also has to judge its files after it has written
        // through the link once.
        store.SetFloat("save_HP", 2f);

        Assert.Null(opened.NotKeptReason);
        Assert.DoesNotContain(lines, l => l.Contains("deleted"));
        // SQLite follows the link and puts the log beside the target. Looking for it beside DbPath
        // would find none and take the store for deleted.
        Assert.True(File.Exists(target + "-wal"));
        Assert.Equal((PrefKind.Float, Bits(501f)), store.ReadThrough("save_money"));
    }

    [Theory]
    [InlineData("all its files")]
    [InlineData("the main file")]
    [InlineData("the whole folder")]
    [InlineData("its write-ahead log")]
    public void A_store_deleted_while_playing_is_written_afresh_from_memory_at_the_next_save(string deleted)
    {
        Seed();
        var log = GameLog.InMemory(out var lines);
        var opened = SqlitePrefs.OpenOrRecover(_dir, log);
        using var store = Assert.IsType<SqlitePrefs>(opened.Prefs);
        // Set after the opening, so memory holds something that Seed did not put in the file.
        store.SetInt("MyLevel", 5);
        switch (deleted)
        {
            case "all its files":
                // The star also takes in the -wal and -shm files. Deleting works while the store
                // has them open, because Unix removes only the name.
                foreach (var f in Directory.GetFiles(_dir, SqlitePrefs.FileName + "*"))
                {
                    File.Delete(f);
                }
                break;
            case "the main file":
                File.Delete(DbPath);
                break;
            case "the whole folder":
                Directory.Delete(_dir, true);
                break;
            case "its write-ahead log":
                // The main file stays, but commits not yet copied into it from the log go with the
                // log.
                File.Delete(DbPath + "-wal");
                break;
        }

        // The first save has to notice the loss and write everything anew; the second must find
        // the new file in order, or the log would tell of a deletion twice.
        store.SetFloat("save_HP", 42f);
        store.SetFloat("save_HP", 43f);

        Assert.Null(opened.NotKeptReason);
        Assert.Single(lines, l => l.Contains("deleted while playing"));
        // The store is closed first, so that the values below are read from the file by a store
        // that knows nothing else.
        store.Dispose();
        SqliteConnection.ClearAllPools();
        using var again = SqlitePrefs.Open(DbPath);
        Assert.Equal(500f, again.GetFloat("save_money"));
        Assert.Equal(300f, again.GetFloat("save_EXP"));
        Assert.Equal(5, again.GetInt("MyLevel"));
        Assert.Equal(43f, again.GetFloat("save_HP"));
    }
}

/// <summary>Makes a file or folder unwritable even for root (whose permission bits are no obstacle).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class ReadOnlyFiles
{
    /// <summary>
    /// Root ignores permission bits, so it sets the immutable flag with chattr, while other users
    /// take away the write bit. A folder keeps its execute bit, without which the files in it could
    /// not be reached at all.
    /// </summary>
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
        // Tried out instead of assumed: where the file system does not support the flag, the test
        // stops here with a clear message.
        Assert.True(IsLocked(path), $"'{path}' could not be made read-only here");
    }

    /// <summary>
    /// Asks the same question about the user as Lock, so that each lock is undone by the means that
    /// made it.
    /// </summary>
    public static void Release(string path)
    {
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            Run("chattr", "-i", path);
        }
        else if (Directory.Exists(path) || File.Exists(path))
        {
            // SetUnixFileMode throws for a missing path, and a locked file may be gone by the time
            // of the clean-up, hence the check above.
            File.SetUnixFileMode(path, Directory.Exists(path)
                ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>
    /// Finds out by trying to write, which covers both ways of locking. Being refused, by either
    /// exception, is the answer true.
    /// </summary>
    private static bool IsLocked(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                // A fresh name, so that the probe cannot overwrite a file of the test; it is
                // deleted again if the folder turns out to be writable.
                string probe = Path.Combine(path, "probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                // Opening for writing is enough to be refused, and nothing in the file changes if
                // it is not.
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// Waits for the program to end but does not look at its exit code; Lock learns whether it
    /// worked from IsLocked.
    /// </summary>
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
