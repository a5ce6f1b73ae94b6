/*
 * Plants rows, locks and damage in a real SQLite file, opens PreferenceStore on it and checks the
 * values, the mode, the log and the files left on disk. Raw and SavedPlayer build the database
 * without going through the store, and Open then starts a store that runs on the test's own clock,
 * nowMs. Time stands still unless a test adds to it, so the test decides when a retry falls due. A
 * second store on the same path usually shows what really reached the disk, since the first one
 * also answers from memory.
 */
using Microsoft.Data.Sqlite;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using Xunit;

namespace TorqueTown.Engine.Tests.Prefs;

/// <summary>
/// What the store does when the file, the disk or another program misbehaves: good progress is
/// never moved aside nor overwritten, the game always gets a working store, and the log says what
/// happened once.
/// </summary>
public sealed class PreferenceStoreFaultTests : IDisposable
{
    /// <summary>
    /// The planted rows are inserted by position, so the column order here matters: key, kind, then
    /// ival, fval or sval for kinds 0, 1 and 2. IF NOT EXISTS lets Raw run again on a database that
    /// already has its rows.
    /// </summary>
    private const string Schema = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and cannot
    /// see another's database.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tt-prefs-faults-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly Logger log = new(null) { Console = false };
    /// <summary>
    /// The store reads this through the lambda passed in Open, so adding to it later moves the
    /// clock of a store that is already open.
    /// </summary>
    private long nowMs;

    public PreferenceStoreFaultTests() => Directory.CreateDirectory(folder);

    private string DbPath => Path.Combine(folder, "prefs.db");

    /// <summary>
    /// Pooled connections can keep the database file open after they are disposed, which stops the
    /// folder being deleted on Windows, so the pools are cleared first. A folder that still cannot
    /// be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file and drops its locks.
    /// The journal mode decides what a lock blocks: under WAL readers go on while another
    /// connection writes, under DELETE an exclusive transaction shuts them out too.
    /// </summary>
    private SqliteConnection Raw(bool wal = true)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        Exec(c, (wal ? "PRAGMA journal_mode=WAL;" : "PRAGMA journal_mode=DELETE;") + Schema);
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A healthy store of a player with 5400 coins, plus whatever rows the case adds.</summary>
    private void SavedPlayer(string extraRows = "", bool wal = true)
    {
        // Closed before the store opens, so this connection holds no lock during the test. The
        // extra rows must be whole statements, each with its semicolon, because they are appended
        // to the same SQL text.
        using var c = Raw(wal);
        Exec(c, "INSERT INTO prefs VALUES ('Currency', 0, 5400, NULL, NULL); INSERT INTO prefs VALUES ('MasterVolume', 1, NULL, 0.5, NULL);" + extraRows);
    }

    /// <summary>
    /// The hook receives the store's own connection, which lets a test make opening fail or change
    /// SQLite's limits during play.
    /// </summary>
    private PreferenceStore Open(Action<SqliteConnection>? onOpened = null) => new(DbPath, log, () => nowMs, onOpened);

    /// <summary>
    /// Returns a count rather than a yes or no, so a test can prove that a line was logged exactly
    /// once.
    /// </summary>
    private int Errors(string text) => log.Recent.Count(e => e.Level == LogLevel.Error && e.Text.Contains(text, StringComparison.Ordinal));

    private void AssertNothingMovedAside() => Assert.Empty(Directory.GetFiles(folder, "prefs.db.corrupt-*"));

    /// <summary>
    /// SQLite keeps a value that does not convert to the column's type as it is, so 'int' and
    /// 'three' stay text in INTEGER columns. That is how these rows get past the schema and leave
    /// the check to the store.
    /// </summary>
    [Theory]
    [InlineData("('Jump Levels', 0, NULL, NULL, NULL)", "an int stored as null")]
    [InlineData("('Jump Levels', 1, NULL, NULL, NULL)", "a float stored as null")] // how SQLite keeps a NaN
    [InlineData("('Jump Levels', 2, NULL, NULL, NULL)", "a string stored as null")]
    [InlineData("('Jump Levels', 7, 3, NULL, NULL)", "unknown kind 7")]
    [InlineData("('Jump Levels', 'int', 3, NULL, NULL)", "its kind is text")]
    [InlineData("('Jump Levels', 0, 'three', NULL, NULL)", "an int stored as text")]
    [InlineData("('Jump Levels', 2, NULL, NULL, x'00ff')", "a string stored as blob")]
    public void BadRow_CostsThatRowOnly_ReadsAsItsDefault_WithOneLogLine(string row, string problem)
    {
        SavedPlayer($"INSERT INTO prefs VALUES {row};");
        using var s = Open();
        Assert.Equal(PreferenceStoreMode.Disk, s.Mode);
        Assert.Equal(5400, s.GetInt("Currency", 1000));
        Assert.Equal(0.5f, s.GetFloat("MasterVolume"));
        Assert.False(s.HasKey("Jump Levels"));
        Assert.Equal(3, s.GetInt("Jump Levels", 3));
        // The full problem text is matched, so the single log line must name both the key and what
        // is wrong with it.
        Assert.Equal(1, Errors($"'Jump Levels': {problem}"));
        AssertNothingMovedAside();

        // Writing the key again mends the row.
        s.SetInt("Jump Levels", 4);
        s.Flush();
        using var again = new PreferenceStore(DbPath, log);
        Assert.Equal(4, again.GetInt("Jump Levels"));
    }

    [Fact]
    public void ManyBadRows_NameTheFirstFewAndCountTheRest()
    {
        SavedPlayer(string.Concat(Enumerable.Range(0, 40).Select(i => $"INSERT INTO prefs VALUES ('bad{i}', 9, 1, NULL, NULL);")));
        using var s = Open();
        Assert.Equal(5400, s.GetInt("Currency"));
        // Five rows are named and 35 are only counted, which accounts for all 40 bad rows.
        Assert.Equal(5, Errors("was skipped and reads as its default"));
        Assert.Equal(1, Errors("35 more stored preferences were skipped"));
    }

    /// <summary>
    /// SQLite stores a NaN as NULL, so the row comes back as a float without a value and falls to
    /// the default. The running store still holds the NaN in memory, and the Currency written in
    /// the same flush must land.
    /// </summary>
    [Fact]
    public void NaNWritten_DoesNotStopTheFramesCommit_AndReadsBackAsTheDefault()
    {
        SavedPlayer();
        using (var s = Open())
        {
            s.SetFloat("MasterVolume", float.NaN);
            s.SetInt("Currency", 6000);
            s.Flush();
            Assert.True(float.IsNaN(s.GetFloat("MasterVolume")));
        }
        using var again = Open();
        Assert.Equal(6000, again.GetInt("Currency"));
        Assert.Equal(1f, again.GetFloat("MasterVolume", 1f));
        AssertNothingMovedAside();
    }

    /// <summary>
    /// A plain cast to int would turn 4294967299, which is 2^32 + 3, into 3, and 2147483648 into
    /// int.MinValue. Asking with two different defaults shows that the answer is the caller's
    /// default and not a fixed number.
    /// </summary>
    [Theory]
    [InlineData(4294967299L)]
    [InlineData(2147483648L)]
    [InlineData(-2147483649L)]
    [InlineData(long.MaxValue)]
    public void StoredIntegerOutsideInt32_ReadsAsTheDefault_NotWrapped(long stored)
    {
        SavedPlayer($"INSERT INTO prefs VALUES ('Current Vehicle', 0, {stored}, NULL, NULL);");
        using var s = Open();
        Assert.Equal(0, s.GetInt("Current Vehicle", 0));
        Assert.Equal(-7, s.GetInt("Current Vehicle", -7));
    }

    [Fact]
    public void StoreLockedExclusively_IsLeftAsItIs_AndTheGamePlaysInMemory()
    {
        SavedPlayer(wal: false);
        using (var holder = Raw(wal: false))
        {
            // With the DELETE journal an exclusive transaction blocks reading as well, so the
            // store cannot load the saved 5400 and has only memory to work with.
            Exec(holder, "BEGIN EXCLUSIVE; INSERT INTO prefs VALUES ('Other', 0, 1, NULL, NULL);");
            using var s = Open();
            Assert.Equal(PreferenceStoreMode.MemoryOnly, s.Mode);
            Assert.Equal(1, Errors("locked by another program"));
            s.SetInt("Currency", 1500);
            s.Flush();
            Assert.Equal(1500, s.GetInt("Currency"));
            // The lock is gone and a minute has passed, so nothing outside the store prevents a
            // save any more. It must still hold back, because writing 2000 would replace a balance
            // it never saw.
            Exec(holder, "ROLLBACK;");
            nowMs += 60_000;
            s.SetInt("Currency", 2000);
            s.Flush(); // a store it never read is never written over
        }
        AssertNothingMovedAside();
        using var next = new PreferenceStore(DbPath, log);
        Assert.Equal(5400, next.GetInt("Currency"));
    }

    [Fact]
    public void StoreHeldByAnotherWriter_IsReadAndSavedOnceTheWriterIsDone()
    {
        SavedPlayer();
        var holder = Raw();
        // BEGIN IMMEDIATE takes the write lock only. Under WAL the store can still read the last
        // committed rows, hence ReadOnlyCopy here and not MemoryOnly.
        Exec(holder, "BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('Other', 0, 1, NULL, NULL);");
        using var s = Open();
        Assert.Equal(PreferenceStoreMode.ReadOnlyCopy, s.Mode);
        Assert.Equal(5400, s.GetInt("Currency"));
        s.SetInt("Currency", 5900);
        s.Flush();
        Assert.Equal(1, s.PendingWrites);

        Exec(holder, "COMMIT;");
        holder.Dispose();
        s.Flush(); // the retry is not due yet
        Assert.Equal(1, s.PendingWrites);
        nowMs += 1000;
        s.Flush();
        Assert.Equal(0, s.PendingWrites);
        Assert.Equal(PreferenceStoreMode.Disk, s.Mode);
        Assert.True(log.Contains("Preferences are saved again", LogLevel.Info), "saving working again is logged");

        // Both changes must be there: the store's 5900 and the row the other writer committed
        // meanwhile. Saving the store's whole copy over the table would lose 'Other'.
        using var next = new PreferenceStore(DbPath, log);
        Assert.Equal(5900, next.GetInt("Currency"));
        Assert.Equal(1, next.GetInt("Other"));
        AssertNothingMovedAside();
    }

    [Fact]
    public void ReadOnlyPlace_PlaysOnFromTheStoredValues_AndNeverRenamesTheFile()
    {
        SavedPlayer();
        bool readOnly = true;
        using var s = Open(_ =>
        {
            // Code 8 is SQLITE_READONLY. The hook looks at the captured flag on each call, so
            // clearing the flag later lets a new attempt to open succeed.
            if (readOnly) throw new SqliteException("attempt to write a readonly database", 8);
        });
        Assert.Equal(PreferenceStoreMode.ReadOnlyCopy, s.Mode);
        Assert.Equal(5400, s.GetInt("Currency", 1000));
        Assert.Equal(1, Errors("cannot be written (the place is read-only"));
        // 200 frames of 500 ms make 100 seconds on the test clock, long enough for retries to fall
        // due and fail, yet the first error must stay the only one. The last value set is 5400 +
        // 199 = 5599.
        for (int frame = 0; frame < 200; frame++)
        {
            s.SetInt("Currency", 5400 + frame);
            s.Flush();
            nowMs += 500;
        }
        Assert.Equal(1, log.Recent.Count(e => e.Level == LogLevel.Error));
        AssertNothingMovedAside();

        readOnly = false; // remounted writable
        nowMs += 30_000;
        s.Flush();
        Assert.Equal(PreferenceStoreMode.Disk, s.Mode);
        using var next = new PreferenceStore(DbPath, log);
        Assert.Equal(5599, next.GetInt("Currency"));
        Assert.Equal(0.5f, next.GetFloat("MasterVolume"));
    }

    [Fact]
    public void DiskFullDuringPlay_LogsOncePerSpell_KeepsTheChanges_AndSavesWhenSpaceReturns()
    {
        SavedPlayer();
        // The page limit belongs to a connection, so it has to be set on the one the store writes
        // through, not on a separate one.
        SqliteConnection? live = null;
        using var s = Open(c => live = c);
        s.SetInt("Currency", 6000);
        s.Flush();
        Exec(live!, "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA max_page_count = 1;"); // SQLite itself now finds the disk full

        // The long note needs pages the file may not add, so the commit fails, and the Currency
        // set in the same frame has to wait with it. The last frame leaves 6000 + 299 = 6299 in
        // memory.
        for (int frame = 0; frame < 300; frame++)
        {
            s.SetString("Garage Note", new string('n', 2000 + frame));
            s.SetInt("Currency", 6000 + frame);
            s.Flush();
            nowMs += 16;
        }
        Assert.Equal(1, Errors("could not be saved (the disk is full"));
        Assert.True(s.SavingFails);
        Assert.Equal(6299, s.GetInt("Currency"));

        Exec(live!, "PRAGMA max_page_count = 1000000;"); // space freed
        nowMs += 30_000;
        s.Flush();
        Assert.False(s.SavingFails);
        Assert.Equal(1, log.Recent.Count(e => e.Text.StartsWith("Preferences are saved again", StringComparison.Ordinal)));

        // A second spell is a new line; a single line each, not one a frame.
        Exec(live!, "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA max_page_count = 1;");
        // The last note is 5000 + 49 = 5049 characters long, the length checked after reopening.
        // These frames add only 800 ms to the clock.
        for (int frame = 0; frame < 50; frame++)
        {
            s.SetString("Garage Note", new string('m', 5000 + frame));
            s.Flush();
            nowMs += 16;
        }
        Assert.Equal(2, Errors("could not be saved (the disk is full"));
        Exec(live!, "PRAGMA max_page_count = 1000000;");
        // The using declaration disposes this store again when the test ends, so a second Dispose
        // has to be harmless.
        s.Dispose(); // quitting makes one last attempt whatever the wait

        using var next = new PreferenceStore(DbPath, log);
        Assert.Equal(6299, next.GetInt("Currency"));
        Assert.Equal(5049, next.GetString("Garage Note").Length);
        AssertNothingMovedAside();
    }

    [Fact]
    public void FolderWhereTheFileShouldBe_IsLeftAlone_AndTheLogSaysSo()
    {
        // SQLite cannot open a directory as a database. Renaming it aside as if it were a damaged
        // file would move something that was never a store.
        Directory.CreateDirectory(DbPath);
        using var s = Open();
        Assert.Equal(PreferenceStoreMode.MemoryOnly, s.Mode);
        s.SetInt("Currency", 5);
        s.Flush();
        Assert.Equal(5, s.GetInt("Currency"));
        Assert.Equal(1, Errors("is a folder, not a file"));
        Assert.False(log.Contains("moved"), "nothing was moved, and the log must not claim it");
        Assert.True(Directory.Exists(DbPath));
    }

    [Fact]
    public void DamageMidTable_MovesTheFileAside_AndKeepsTheRowsThatReadWell()
    {
        using (var c = Raw())
        {
            // The keys are padded to three digits so that they sort in the order of insertion. A
            // WITHOUT ROWID table is kept in key order, which puts k000 among the first leaves,
            // far from the damage.
            using var tx = c.BeginTransaction();
            for (int i = 0; i < 300; i++)
                Exec(c, $"INSERT INTO prefs VALUES ('k{i:D3}', 2, NULL, NULL, '{new string('v', 400)}');");
            tx.Commit();
            // Brings all rows into the main file and drops the WAL; otherwise good copies of the
            // pages could be read from there and hide the damage. The journal mode cannot leave
            // WAL inside a transaction, so this follows the commit.
            Exec(c, "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode=DELETE;");
        }
        // Scribble over the last pages: the table's first leaves still read, its last ones do not.
        using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.Write))
        {
            f.Seek(f.Length - 3 * 4096, SeekOrigin.Begin);
            var junk = new byte[3 * 4096];
            // The fixed seed gives the same damage on each run.
            new Random(7).NextBytes(junk);
            f.Write(junk);
        }
        using var s = Open();
        Assert.Equal(PreferenceStoreMode.Disk, s.Mode);
        Assert.Single(Directory.GetFiles(folder, "prefs.db.corrupt-*"));
        Assert.True(log.Contains("was damaged", LogLevel.Error));
        Assert.True(s.HasKey("k000"), "rows read before the damage are kept");
        // Opening once more shows that the rescued rows were written to the replacement file and
        // not only held in memory.
        s.Flush();
        using var next = new PreferenceStore(DbPath, log);
        Assert.Equal(new string('v', 400), next.GetString("k000"));
    }

    [Fact]
    public void FileWhereTheDataFolderShouldBe_GivesAWorkingEngine_WithOneLogLine()
    {
        // The engine is given a path that is taken by a plain file, so no database can be created
        // below it.
        var notAFolder = Path.Combine(folder, "TorqueTown");
        File.WriteAllText(notAFolder, "a file, not a folder");
        using var host = new EngineHost(dataFolder: notAFolder);
        Assert.Equal(PreferenceStoreMode.MemoryOnly, host.Engine.Prefs.Mode);
        PlayerPrefs.SetInt("Currency", 1200);
        // Two frames are stepped so that an error repeated per frame would show up in the count
        // below.
        host.Step(2);
        Assert.Equal(1200, PlayerPrefs.GetInt("Currency"));
        // The host has its own logger, so the fixture's log and Errors would not see these lines.
        var errors = host.Engine.Logger.Recent.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("cannot be used", errors[0].Text);
        Assert.Equal("a file, not a folder", File.ReadAllText(notAFolder));
    }
}
