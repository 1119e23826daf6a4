/*
 * Writes replay sessions with ReplayWriter, reads them back with Replay, and checks that nothing
 * changes on the way, that damage is reported with its place, and that old sessions are cleared.
 * Writer and Part build their paths from the same session name, so a test can open, delete or
 * block a given part by number. A session is a header followed by frame lines, each with the
 * events that belong to it, and it may spread over several numbered parts. Malformed input is
 * mostly passed to Replay.Read as text, without touching the disk.
 */
using System.Globalization;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class ReplayFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "replay-test-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private const string Session = "replay-20261226-101500-000";

    /// <summary>
    /// Holds fixed values for the members a test does not care about; tests change single members
    /// through a with copy.
    /// </summary>
    private static ReplayHeader Header(params (string, PrefValue)[] store) => new()
    {
        Version = "1.2.3",
        Session = Session,
        StartedUtc = new DateTime(2026, 12, 26, 10, 15, 0, DateTimeKind.Utc),
        Seed = 77,
        Store = store,
    };

    /// <summary>
    /// The writer is given functions of the part number instead of one path, because it opens
    /// further files itself when the limit is reached and has to name and head each of them.
    /// </summary>
    private ReplayWriter Writer(long limit = ReplayWriter.DefaultPartLimit) =>
        new(n => Path.Combine(_dir, Replay.PartFileName(Session, n)), n => ReplayHeader.PartHeader("1.2.3", Session, n), limit);

    private string Part(int n) => Path.Combine(_dir, Replay.PartFileName(Session, n));

    /// <summary>A session of <paramref name="frames"/> frames, each with a stick line whose values tell the frame.</summary>
    private ReplayWriter WriteSession(int frames, long limit)
    {
        var w = Writer(limit);
        // The header has to come before the first frame: the reader refuses a text that has no
        // 'begin' line.
        Header().Write(w);
        for (int f = 1; f <= frames; f++)
        {
            double t = (f - 1) / 60.0;
            // The delta grows by a millionth per frame, so a swapped or repeated frame shows up in
            // its delta as well as in its number.
            w.BeginLine(t, "frame").Number(f).Number(1f / 60f + f * 1e-6f).EndLine();
            w.BeginLine(t, "stick").Number(f / 10000f).Number(-1f).EndLine();
        }
        // Disposing closes the last part so that callers can read the files; the returned writer
        // then serves only for its totals, such as Part and TotalBytes.
        w.Dispose();
        return w;
    }

    [Fact]
    public void The_header_reads_back_as_written_store_values_to_the_bit()
    {
        // Values that text formats tend to lose: an empty key, the smallest int, spaces with % and
        // #, non-Latin letters, a NaN with its own payload bits, negative zero, and 0.1, which has
        // no exact binary form.
        var store = new (string, PrefValue)[]
        {
            ("", PrefValue.Of(3)),
            ("coins", PrefValue.Of(-2147483648)),
            ("key with spaces % and #hash", PrefValue.Of(1)),
            ("уровень", new PrefValue(PrefKind.Float, unchecked((int)0x7FC12345))),
            ("zero", PrefValue.Of(-0f)),
            ("tenth", PrefValue.Of(0.1f)),
        };
        var header = Header(store) with
        {
            Version = "1.0.0 beta+abc",
            Seed = ulong.MaxValue,
            Scene = "world 2",
            DeviceWidth = 2560,
            DeviceHeight = 1440,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Fullscreen = true,
            Quality = "low",
            InterfaceScale = 1.25f,
        };
        using (var w = Writer())
        {
            header.Write(w);
        }
        var read = Replay.Load(Part(1)).Header;
        Assert.Equal(store, read.Store);
        // Store has been compared element by element above. Giving the expected copy the very list
        // that was read takes it out of this comparison, which then covers the other members.
        Assert.Equal(header with { Store = read.Store }, read);
    }

    [Theory]
    [InlineData(2048)]
    [InlineData(5000)]
    [InlineData(64 * 1024)]
    public void A_long_session_rolls_into_parts_within_the_limit_and_reads_back_whole_from_any_part(long limit)
    {
        const int frames = 3000;
        var w = WriteSession(frames, limit);
        var parts = Directory.GetFiles(_dir).Order(StringComparer.Ordinal).ToList();
        // Parts are numbered from 1, so the number of the last part is also the count of files.
        Assert.Equal(w.Part, parts.Count);
        Assert.True(parts.Count > 1, $"{parts.Count} part(s)");
        Assert.All(parts, p => Assert.InRange(new FileInfo(p).Length, 1, limit));
        Assert.Equal(w.TotalBytes, parts.Sum(p => new FileInfo(p).Length));
        // Loading must find the whole session from its last part as well as from its first, since
        // a player may pick either file.
        foreach (string start in new[] { Part(1), Part(parts.Count) })
        {
            var replay = Replay.Load(start);
            Assert.Equal(parts.Count, replay.Parts.Count);
            Assert.Equal(frames, replay.Frames.Count);
            for (int f = 0; f < frames; f++)
            {
                // The index is zero-based while WriteSession counts from 1, so index 0 must hold
                // frame 1 with stick value 0.0001. Floats are compared exactly, which demands that
                // the written text restores the same bits.
                var frame = replay.Frames[f];
                Assert.Equal(f + 1, frame.Number);
                Assert.Equal(1f / 60f + (f + 1) * 1e-6f, frame.Delta);
                Assert.Equal(1, frame.EventCount);
                Assert.Equal((f + 1) / 10000f, replay.Events[frame.FirstEvent].Float(0));
            }
        }
    }

    [Fact]
    public void A_session_part_stops_short_of_eight_megabytes()
    {
        // About 12 MB of frames at the writer's own limit.
        var w = WriteSession(240_000, ReplayWriter.DefaultPartLimit);
        Assert.Equal(8L * 1024 * 1024, ReplayWriter.DefaultPartLimit);
        Assert.Equal(2, w.Part);
        // The lower bound shows that a part is filled to within 64 bytes of the limit before the
        // writer moves on.
        Assert.InRange(new FileInfo(Part(1)).Length, ReplayWriter.DefaultPartLimit - 64, ReplayWriter.DefaultPartLimit);
        Assert.Equal(240_000, Replay.Load(Part(2)).Frames.Count);
    }

    [Fact]
    public void A_part_missing_between_others_is_named_rather_than_the_rest_dropped()
    {
        var w = WriteSession(3000, 4096);
        // With fewer than three parts, part 2 would be the last one and its loss would leave no
        // gap between others.
        Assert.True(w.Part >= 3);
        File.Delete(Part(2));
        var e = Assert.Throws<ReplayException>(() => Replay.Load(Part(1)));
        Assert.Contains("part 2", e.Message);
    }

    [Fact]
    public void A_last_line_cut_short_by_a_crash_is_left_out()
    {
        var w = WriteSession(10, ReplayWriter.DefaultPartLimit);
        // Frame 11 ends with a line break and counts. The stick line after it has neither its
        // second value nor a line break, so it is dropped, and the frame is left with no events.
        File.AppendAllText(Part(1), "0.167 frame 11 0.0166\n0.167 stick 0.5");
        var replay = Replay.Load(Part(1));
        Assert.Equal(11, replay.Frames.Count);
        Assert.Equal(0, replay.Frames[10].EventCount);
    }

    [Fact]
    public void A_part_that_cannot_be_made_stops_the_replay_once_and_keeps_what_was_written()
    {
        // A folder where part 2 would go: the roll-over fails.
        Directory.CreateDirectory(Part(2));
        var reasons = new List<string>();
        var w = Writer(4096);
        w.Failed = reasons.Add;
        Header().Write(w);
        // A thousand frames need far more than 4096 bytes, so many writes come after the failed
        // roll-over. They must neither throw nor report the failure again.
        for (int f = 1; f <= 1000; f++)
        {
            w.BeginLine(f / 60.0, "frame").Number(f).Number(0.016f).EndLine();
        }
        w.Flush();
        w.Dispose();
        Assert.Single(reasons);
        Assert.Equal(reasons[0], w.Problem);
        Assert.Contains(Part(2), reasons[0]);
        var frames = Replay.Read([(Part(1), File.ReadAllText(Part(1)))]).Frames;
        Assert.InRange(frames.Count, 50, 999);
        // The numbers must run from 1 without a gap, so what is kept is an unbroken beginning of
        // the session.
        Assert.Equal(Enumerable.Range(1, frames.Count).Select(i => (long)i), frames.Select(f => f.Number));
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "seed 1\nframe 1 0\n", "no 'begin'" },
        { "replay 99\nsession s\nbegin\n", "newer" },
        { "version 1\nsession s\nbegin\n", "no 'replay' line" },
        { "replay 1\nbegin\n", "no session" },
        { "replay 1\nsession s\nseed -4\nbegin\n", "line 3" },
        { "replay 1\nsession s\nbegin\n0 frame 1 0\nhello\n", "line 5" },
        { "replay 1\nsession s\nbegin\n0 frame 1 x\n", "a frame line" },
        { "replay 1\nsession s\nbegin\n0 frame 1 0\n0 stick 1 up\n", "line 5" },
        { "replay 1\nsession s\nbegin\n0 frame 1 0\n0.1 frame 3 0\n", "frame 3 follows frame 1" },
        { "replay 1\nsession s\nbegin\n0 frame 1 0\n0 press\n", "line 5" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_no_replay_or_is_damaged_is_refused_saying_where(string text, string mention)
    {
        var e = Assert.Throws<ReplayException>(() => Replay.Read([("r.txt", text)]));
        Assert.Contains(mention, e.Message);
    }

    [Fact]
    public void Lines_of_kinds_a_newer_game_writes_are_passed_over_and_counted()
    {
        var replay = Replay.Read([("r.txt", "replay 1\nsession s\nweather rain\nbegin\n0 frame 1 0.5\n0 sparkle 3\n0 stick 0 1\n")]);
        // Two lines are of unknown kinds, 'weather' before 'begin' and 'sparkle' after it, yet the
        // count is 1.
        Assert.Equal(1, replay.UnknownLines);
        Assert.Equal("stick", Assert.Single(replay.Events).Verb);
        Assert.Equal(0.5f, replay.Frames[0].Delta);
    }

    [Fact]
    public void Only_the_newest_sessions_are_kept_each_with_all_of_its_parts()
    {
        var names = new List<string>();
        // Sessions 0 to 3 fall on the 20th and 4 to 7 on the 21st, each a minute apart, so the
        // names sort by age. Their part counts run 1, 2, 3, 1, 2, 3, 1, 2, so clearing by files
        // instead of by sessions would give a different result.
        for (int i = 0; i < 8; i++)
        {
            string name = "replay-" + new DateTime(2026, 12, 20 + i / 4, 9, i, 0, DateTimeKind.Utc).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-000";
            names.Add(name);
            for (int p = 1; p <= 1 + i % 3; p++)
            {
                File.WriteAllText(Path.Combine(_dir, Replay.PartFileName(name, p)), "x");
            }
        }
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "mine");
        // Shares the prefix of a session but not its full name pattern, so clearing must leave it
        // alone.
        File.WriteAllText(Path.Combine(_dir, "replay-old.txt"), "mine too");

        ReplayFolder.KeepNewest(_dir, ReplayFolder.SessionsKept, GameLog.Null);

        // Skipping the three oldest of eight fixes the number kept at five, listed oldest first.
        Assert.Equal(names.Skip(3), ReplayFolder.Sessions(_dir));
        for (int i = 3; i < 8; i++)
        {
            Assert.Equal(1 + i % 3, Directory.GetFiles(_dir, names[i] + "-part*.txt").Length);
        }
        Assert.True(File.Exists(Path.Combine(_dir, "notes.txt")));
        Assert.True(File.Exists(Path.Combine(_dir, "replay-old.txt")));
        // A session begun in the same millisecond as one kept gets a name of its own.
        var at = new DateTime(2026, 12, 21, 9, 7, 0, DateTimeKind.Utc);
        // This is the time of session 7, whose name ends in -000, so the new name has to differ in
        // its last part.
        string fresh = ReplayFolder.NewSession(_dir, at);
        Assert.DoesNotContain(fresh, ReplayFolder.Sessions(_dir));
        Assert.StartsWith("replay-20261221-090700-", fresh);
    }
}
