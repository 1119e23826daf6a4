/*
 * Checks that the journal and the progress store, two SQLite files in one data folder, fail
 * independently of each other. Each test writes one store through SqlitePrefs and closes it, has
 * Damage spoil the other's path, and only then creates a GameSession, because opening the session
 * is what sets off recovery. Statuses are read while the session lives. The folder is looked at
 * again once the session is disposed, when its writes can be read back from disk.
 */
using Desktop.App;
using Engine;
using Game.save;
using Microsoft.Data.Sqlite;

namespace Desktop.Tests.App;

/// <summary>The journal's file beside the progress: whatever state it is found in, the progress is left as it was.</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class JournalStoreTests
{
    /// <summary>
    /// Language is stored as 0, which a typical default would imitate, so the checks below read
    /// with NaN as the default: a lost key then fails instead of passing as 0.
    /// </summary>
    private static readonly (string Key, float Value)[] Progress =
    [
        (PrefKeys.SaveExp, 123.5f), (PrefKeys.SaveMoney, 7f), (PrefKeys.SaveDiamond, 3f), (PrefKeys.HealthSkillLevel, 4f),
        (PrefKeys.Intro, 1f), (PrefKeys.Language, 0f),
    ];

    private static void Damage(string path, string how)
    {
        switch (how)
        {
            case "garbage":
                // The bytes run 0, 37, 74 and so on, the same each time, and do not start with
                // SQLite's header text, so the file cannot be read as a database.
                File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray());
                break;
            case "second table":
                // A well-formed database that must still be refused, for its extra table. Pooling
                // is off so that disposing the connection really lets go of the file before the
                // session opens it.
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind TEXT NOT NULL, value INTEGER NOT NULL); CREATE TABLE other (x);" +
                                      "INSERT INTO prefs VALUES ('kills', 'int', 5);";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "folder":
                // This makes the journal's own path a folder, and one with something in it, so it
                // can neither be opened as a file nor removed by a plain non-recursive delete.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "missing":
                break;
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("second table")]
    [InlineData("folder")]
    [InlineData("missing")]
    public void A_damaged_or_missing_journal_is_replaced_and_the_progress_is_left_as_it_was(string how)
    {
        string dir = ExeRunner.TempDir();
        string prefsPath = Path.Combine(dir, SqlitePrefs.FileName);
        using (var progress = SqlitePrefs.Open(prefsPath))
        {
            progress.SetFloats(Progress);
        }
        // Taken after the store is closed, so the bytes are the finished file the session will
        // find.
        byte[] before = File.ReadAllBytes(prefsPath);
        string journalPath = Path.Combine(dir, Game.journal.Journal.FileName);
        Damage(journalPath, how);

        using (var session = GameSession.Create(new LaunchOptions { DataDir = dir, Headless = true, Scene = "1", Seconds = 3 }, [], out var error)!)
        {
            Assert.Null(error);
            Assert.Equal(PrefsOpenStatus.Opened, session.PrefsResult.Status);
            // A missing journal is simply created, which counts as Opened; the three damaged forms
            // must report Recovered.
            Assert.Equal(how == "missing" ? PrefsOpenStatus.Opened : PrefsOpenStatus.Recovered, session.JournalResult.Status);
            Assert.Null(session.StorageWarning);
            // The bytes are compared before the run starts; afterwards the test holds the store to
            // its values alone.
            Assert.Equal(before, File.ReadAllBytes(prefsPath));
            Assert.All(Progress, p => Assert.Equal(p.Value, session.PrefsResult.Prefs.GetFloat(p.Key, float.NaN)));
            // The game must write to the very store that recovery produced, or the run's time
            // would not reach the file read below.
            Assert.Same(session.JournalResult.Prefs, session.Runtime.Services.Journal);
            Assert.Equal(0, HeadlessHost.Run(session));
        }

        // The damaged journal is kept aside as it was; the progress has no copy aside, and holds what it held.
        Assert.Equal(how == "missing" ? 0 : 1, Directory.GetFileSystemEntries(dir, Game.journal.Journal.FileName + ".damaged-*").Length);
        Assert.Empty(Directory.GetFileSystemEntries(dir, SqlitePrefs.FileName + ".damaged-*"));
        using var after = SqlitePrefs.Open(prefsPath);
        Assert.All(Progress, p => Assert.Equal(p.Value, after.GetFloat(p.Key, float.NaN)));
        // The fresh journal kept the run: three seconds of one life, and nothing of the damaged file.
        using var journal = SqlitePrefs.Open(journalPath);
        // Life time adds up over frames, so three seconds are accepted within a tenth.
        Assert.InRange(journal.GetFloat(Game.journal.Journal.LifeTimeKey), 2.9f, 3.1f);
        Assert.False(journal.HasKey(Game.journal.Journal.KillsKey));
    }

    [Fact]
    public void A_damaged_progress_store_leaves_the_journal_as_it_was()
    {
        string dir = ExeRunner.TempDir();
        string journalPath = Path.Combine(dir, Game.journal.Journal.FileName);
        using (var journal = SqlitePrefs.Open(journalPath))
        {
            journal.SetInt(Game.journal.Journal.KillsKey, 12);
        }
        Damage(Path.Combine(dir, SqlitePrefs.FileName), "garbage");

        using (var session = GameSession.Create(new LaunchOptions { DataDir = dir, Headless = true, Scene = "1", Seconds = 1 }, [], out _)!)
        {
            Assert.Equal(PrefsOpenStatus.Recovered, session.PrefsResult.Status);
            // Recovery of the progress beside it must not touch this status.
            Assert.Equal(PrefsOpenStatus.Opened, session.JournalResult.Status);
            Assert.Equal(0, HeadlessHost.Run(session));
        }
        Assert.Empty(Directory.GetFileSystemEntries(dir, Game.journal.Journal.FileName + ".damaged-*"));
        // Opened after the session is disposed, so the 12 is read from what the session left on
        // disk.
        using var kept = SqlitePrefs.Open(journalPath);
        Assert.Equal(12, kept.GetInt(Game.journal.Journal.KillsKey));
    }
}
